namespace Lanesplit.Desktop;

/// <summary>
/// Whether a sound can reach anyone. On Linux without a sound card or a sound server, the only device the audio
/// library can open is a null one, and its mixer thread then spins on a whole core writing into nothing.
/// </summary>
internal static class SoundHardware
{
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (HasCard() || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    private static bool HasCard()
    {
        try
        {
            if (!Directory.Exists("/dev/snd")) return false;
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.Ordinal) && cards.Trim().Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
