namespace Lanesplit.Platform;

/// <summary>
/// What a game tells the host before anything starts: the name of its data folder, the launch options of its own
/// and its settings section. The host knows nothing else about the game.
/// </summary>
public sealed class GameRegistration
{
    private readonly List<LaunchOption> options = new();
    private byte[]? settingsDefaults;
    private Func<SettingsSection, object>? readSettings;

    /// <summary>The program's name in the usage line.</summary>
    public string Name { get; set; } = "game";

    /// <summary>The folder under the user's data home the game keeps its files in.</summary>
    public string DataFolderName { get; set; } = "Game";

    public IReadOnlyList<LaunchOption> Options => options;

    /// <summary>An option taking a whole number, such as "--bike" with the value name "N".</summary>
    public void AddNumberOption(string name, string valueName) => options.Add(new LaunchOption(name, valueName));

    /// <summary>The built-in settings (a JSON object the settings file overrides key by key) and how the game reads them.</summary>
    public void UseSettings(byte[] defaults, Func<SettingsSection, object> read)
    {
        settingsDefaults = defaults;
        readSettings = read;
    }

    /// <summary>The game's settings over the built-in defaults; null for a game without a settings section.</summary>
    public object? LoadSettings(string? path, Log log)
    {
        if (settingsDefaults is null || readSettings is null) return null;
        return readSettings(ConfigurationFile.Load(settingsDefaults, path, log));
    }

    /// <summary>The game's settings over the built-in defaults from a document in memory; null for a game without a settings section.</summary>
    public object? LoadSettings(byte[]? document, string source, Log log)
    {
        if (settingsDefaults is null || readSettings is null) return null;
        if (document is null) return readSettings(ConfigurationFile.Load(settingsDefaults, null, log));
        return readSettings(ConfigurationFile.Load(settingsDefaults, document, source, log));
    }

    internal LaunchOption? FindOption(string name)
    {
        foreach (var option in options)
        {
            if (option.Name == name) return option;
        }
        return null;
    }
}

/// <summary>A launch option a game adds: its name on the command line and the name of its value in the usage line.</summary>
public sealed record LaunchOption(string Name, string ValueName);
