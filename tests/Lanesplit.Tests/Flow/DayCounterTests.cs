/*
 * Starts an application with a chosen stored date and a chosen clock, and checks whether
 * TimeCounter reports a new day and what date the store holds afterwards. StartAfter does this for
 * each test: it writes the text, sets the clock, runs one frame and returns both results.
 */
using System.Globalization;
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The day counter at start-up: a new day is 24 hours after the last stored one, by the device clock.</summary>
public class DayCounterTests
{
    private static readonly DateTime Stored = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>An application start with the clock this far after the stored moment.</summary>
    private static (bool NewDay, string Key) StartAfter(string? storedText, TimeSpan later)
    {
        // Null leaves the key out altogether, which is a different case from an empty text.
        var f = new AppFixture(stored: s =>
        {
            if (storedText is not null) s.SetString(Constants.DATE_INITIALIZED, storedText);
        });
        // Set before the first frame is run, so that frame sees the shifted time.
        f.Engine.Clock.Set(Stored + later);
        f.Host.RunFrame();
        return (TimeCounter.instance!.isNewDay, f.Engine.Store.GetString(Constants.DATE_INITIALIZED));
    }

    /// <summary>
    /// The "o" format keeps the full fraction of a second and, for local time, the offset, so equal
    /// texts mean equal moments.
    /// </summary>
    private static string RoundTrip(DateTime local) => local.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// 23.99 hours is 36 seconds short, exactly 24 already counts, and a clock set back by 5 hours
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(23.99, false)]
    [InlineData(24, true)]
    [InlineData(60, true)]
    [InlineData(-5, false)]
    public void A_new_day_comes_24_hours_after_the_stored_moment_and_only_then_moves_it(double hours, bool newDay)
    {
        var stored = RoundTrip(Stored);
        var (isNew, key) = StartAfter(stored, TimeSpan.FromHours(hours));
        Assert.Equal(newDay, isNew);
        Assert.Equal(newDay ? RoundTrip(Stored.AddHours(hours)) : stored, key);
    }

    [Fact]
    public void The_first_start_ever_writes_the_moment_and_is_a_new_day()
    {
        var (isNew, key) = StartAfter(null, TimeSpan.Zero);
        Assert.True(isNew);
        Assert.Equal(RoundTrip(Stored), key);
    }

    /// <summary>
    /// Only one hour has passed, so a readable date would give no new day; the result comes from
    /// the unreadable text alone. The first text is a date, but not in round-trip form.
    /// </summary>
    [Theory]
    [InlineData("6/1/2026 12:00:00 PM")]
    [InlineData("yesterday")]
    [InlineData("")]
    public void A_stored_text_that_is_not_a_round_trip_date_counts_as_a_new_day_with_a_log_line(string text)
    {
        LogWatch.Expect("is not a date; counting a new day");
        var (isNew, key) = StartAfter(text, TimeSpan.FromHours(1));
        Assert.True(isNew);
        Assert.Equal(RoundTrip(Stored.AddHours(1)), key);
    }
}
