using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Tells whether this start is the first one at least 24 hours after the last stored new day.</summary>
public sealed class TimeCounter : Component
{
    /// <summary>Round-trip text of a local moment: it reads back the same in every culture.</summary>
    private const string DateFormat = "o";

    public static TimeCounter? instance;
    public static DateTime lastOpenDate = ClassWide.Starting(default(DateTime), static () => lastOpenDate = default);
    public static DateTime today = ClassWide.Starting(default(DateTime), static () => today = default);

    public bool isNewDay;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        Owner.KeepAcrossSceneLoads();
        if (StoredDate() is { } stored)
        {
            lastOpenDate = stored;
            today = Engine.Clock.Now;
            if ((today - lastOpenDate).TotalDays < 1.0)
            {
                isNewDay = false;
                return;
            }
        }
        lastOpenDate = Engine.Clock.Now;
        Store.SetString(Constants.DATE_INITIALIZED, lastOpenDate.ToString(DateFormat, CultureInfo.InvariantCulture));
        isNewDay = true;
    }

    /// <summary>A stored text that is not a date counts as no date: this start opens a new day.</summary>
    private DateTime? StoredDate()
    {
        if (!Store.HasKey(Constants.DATE_INITIALIZED)) return null;
        var text = Store.GetString(Constants.DATE_INITIALIZED, "");
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) return date;
        Log.Warn($"day counter: stored date \"{text}\" is not a date; counting a new day");
        return null;
    }
}
