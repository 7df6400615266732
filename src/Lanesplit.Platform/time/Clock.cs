namespace Lanesplit.Platform;

/// <summary>The wall clock the game reads (dates, day counters); tests set it so a day can pass in a frame.</summary>
public sealed class Clock
{
    private DateTime? fixedLocal;

    /// <summary>Local time of the device.</summary>
    public DateTime Now => fixedLocal ?? DateTime.Now;

    public DateTime UtcNow => fixedLocal?.ToUniversalTime() ?? DateTime.UtcNow;

    /// <summary>Freezes the clock at a local time; later reads return it until set again.</summary>
    public void Set(DateTime local) => fixedLocal = DateTime.SpecifyKind(local, DateTimeKind.Local);

    public void Advance(TimeSpan by) => Set(Now + by);
}
