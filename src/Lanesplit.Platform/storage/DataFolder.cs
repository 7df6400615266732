namespace Lanesplit.Platform;

/// <summary>Where the store, the log and the analytics lines live.</summary>
public static class DataFolder
{
    /// <summary>
    /// The given folder, else XDG's data home, else ~/.local/share, each with <paramref name="name"/> under it; null with
    /// an error when only a relative path is left, which would give a different store per working folder.
    /// </summary>
    public static string? Resolve(string? given, string name, Func<string, string?> environment, out string? error)
    {
        error = null;
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, name);
        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return Path.Combine(home, ".local", "share", name);
        error = "there is no home folder to keep the game's data in (HOME is unset or relative); give one with --data-dir DIR";
        return null;
    }

    /// <summary>Resolves against this process's environment.</summary>
    public static string? Resolve(string? given, string name, out string? error) =>
        Resolve(given, name, Environment.GetEnvironmentVariable, out error);
}
