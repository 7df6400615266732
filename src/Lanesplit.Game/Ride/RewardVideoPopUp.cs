/*
 * Counts timedelay down while IsUpdate is true; the first frame that finds it at 0 or below clears
 * the flag, so the game-over popup is asked for once.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The countdown of the video-continue offer; at 0 the game-over popup takes its place.</summary>
public sealed class RewardVideoPopUp : Component
{
    public static RewardVideoPopUp? instance;

    public int TimeShowPopUp = 5;
    public float timedelay;
    public Label? _Time;
    public bool IsUpdate;

    /// <summary>
    /// No countdown starts at -1, so the first Show writes the label; later calls write only when
    /// the number changes.
    /// </summary>
    private int shown = -1;

    protected override void OnCreated() => instance = ClassWide.Claimed(this, static () => instance = null);

    protected override void OnFirstRun()
    {
        timedelay = TimeShowPopUp;
        IsUpdate = true;
        Show(TimeShowPopUp);
        JxAdmob.instance?.ShowBanner();
    }

    protected override void OnFrame()
    {
        if (!IsUpdate) return;
        if (timedelay > 0)
        {
            timedelay -= Time.DeltaTime;
            // The cast cuts fractions off: 4.98 shows 4, and 0 stays up for the last second.
            Show((int)timedelay);
            return;
        }
        IsUpdate = false;
        ButtonAction.buttonaction?.setActivePopUp(ButtonAction.GAME_OVER, false);
    }

    private void Show(int seconds)
    {
        if (seconds == shown) return;
        shown = seconds;
        _Time?.Content.SetNumber(seconds);
    }
}
