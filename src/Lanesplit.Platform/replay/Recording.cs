namespace Lanesplit.Platform;

/// <summary>What a recording's actions are: the outside world acting on the game between steps or as one is sampled.</summary>
public enum ReplayAction : byte
{
    Click = 1,
    Online = 2,
    Focus = 3,
    Store = 4,
    Seed = 5,
    AdClose = 6,
    AdFinish = 7,
    AdVisit = 8,
}

/// <summary>
/// One recorded stretch of play: the engine as it stood when it began (seed and draws taken, time, stored values,
/// the settings document), the input of every fixed step, the outside actions in order, and the game's own notes
/// and attachments.
/// </summary>
public sealed class Recording
{
    public int Seed { get; init; }

    /// <summary>Numbers drawn from the seed before the first step.</summary>
    public long Draws { get; init; }

    /// <summary>The frame count, scaled and unscaled time just before the first step.</summary>
    public long Frame { get; init; }

    public double Time { get; init; }

    public double UnscaledTime { get; init; }

    public float TimeScale { get; init; } = 1;

    public float Step { get; init; } = 1f / 60f;

    public bool Focused { get; init; } = true;

    public bool? Online { get; init; }

    /// <summary>The wall clock at the start, which a replay keeps standing.</summary>
    public DateTime StartedUtc { get; init; }

    /// <summary>Every stored value at the start, an int or a string by key, in key order.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Stored { get; init; } = [];

    /// <summary>The settings file the run was started with, or null for the built-in settings.</summary>
    public byte[]? Settings { get; init; }

    /// <summary>The game's own values about the run (what it rode, how far).</summary>
    public Dictionary<string, string> Notes { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The game's own blocks kept with the run.</summary>
    public Dictionary<string, byte[]> Attachments { get; init; } = new(StringComparer.Ordinal);

    public int StepCount { get; internal set; }

    internal byte[] Steps { get; set; } = [];

    internal byte[] Actions { get; set; } = [];

    /// <summary>Seconds of play the steps hold.</summary>
    public double Seconds => StepCount * (double)Step;

    public string? Note(string key) => Notes.TryGetValue(key, out var value) ? value : null;

    /// <summary>A store holding the values as they stood at the start, in memory only: a replay changes nothing kept.</summary>
    public SettingsStore CopyStore(Log log)
    {
        var store = SettingsStore.InMemory(log);
        foreach (var (key, value) in Stored)
        {
            if (value is int n) store.SetInt(key, n);
            else store.SetString(key, (string)value);
        }
        return store;
    }
}
