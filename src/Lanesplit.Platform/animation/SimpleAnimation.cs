namespace Lanesplit.Platform;

/// <summary>Named clips played one at a time ("PopupHide", "CoinShow"), each with a length in seconds.</summary>
public sealed class SimpleAnimation : Component
{
    private readonly Dictionary<string, float> clips = new(StringComparer.Ordinal);

    public string CurrentClip { get; private set; } = "";

    public float ClipTime { get; private set; }

    /// <summary>Clip played when the object is enabled, if any.</summary>
    public string? PlayOnEnable { get; set; }

    public bool IsPlaying => CurrentClip.Length > 0 && ClipTime < LengthOf(CurrentClip);

    public void AddClip(string name, float length) => clips[name] = length;

    public float LengthOf(string clip) => clips.TryGetValue(clip, out var length) ? length : 0.5f;

    public void Play(string clip)
    {
        CurrentClip = clip;
        ClipTime = 0;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable is not null) Play(PlayOnEnable);
    }

    protected override void OnFrame()
    {
        if (CurrentClip.Length > 0) ClipTime += Time.UnscaledDeltaTime;
    }
}
