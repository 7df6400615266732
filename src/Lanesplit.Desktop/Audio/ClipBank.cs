/*
 * Builds the listed clips up front, because a later miss is synthesized while AudioMirror holds
 * the mixer's gate.
 */
using Lanesplit.Platform;

namespace Lanesplit.Desktop;

/// <summary>Every clip's samples, synthesized once from its name.</summary>
internal sealed class ClipBank
{
    private readonly Dictionary<string, float[]> clips = new(StringComparer.Ordinal);

    public ClipBank()
    {
        foreach (var name in SoundClips.All) Get(name, SoundClips.LengthOf(name));
    }

    public float[] Get(AudioClip clip) => Get(clip.Name, clip.Length);

    private float[] Get(string name, float length)
    {
        // The name alone is the key: length matters only on first use, and callers share one
        // array.
        if (clips.TryGetValue(name, out var samples)) return samples;
        samples = SoundSynth.Make(name, length);
        clips[name] = samples;
        return samples;
    }
}
