using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Popups;

/// <summary>The star mechanics the home screen's and the play scene's rating popups share.</summary>
internal static class StarPicker
{
    public static readonly Vector3 LitScale = new(1.3f, 1.3f, 1);
    public const float PopSeconds = 0.15f;

    private static readonly string[] StarLines = ["button star 1", "Button star 2", "button star 3", "button star 4", "button star 5"];

    public static void ResetStar(SceneObject[] stars)
    {
        for (var i = 0; i < stars.Length; i++) stars[i].SetActive(false);
    }

    /// <summary>Stars 1..N pop in from nothing, the rest go dark; returns N.</summary>
    public static int Choose(Component owner, SceneObject[] stars, int count, Log log)
    {
        for (var i = 0; i < count && i < stars.Length; i++)
        {
            var star = stars[i];
            star.SetActive(true);
            star.Transform.LocalScale = Vector3.Zero;
            var ease = count == 5 && i == 4 ? Ease.OutQuart : Ease.InOutQuad;
            owner.Engine.Tweens.Scale(owner, star.Transform, LitScale, PopSeconds, ease);
        }
        for (var i = count; i < stars.Length; i++) stars[i].SetActive(false);
        log.Info(StarLines[count - 1]);
        return count;
    }

    /// <summary>Four or five stars take the player to the store page; fewer only close the popup.</summary>
    public static bool OpensStore(int stars) => stars > 3;

    /// <summary>Sends the player to the store page and marks the game rated at once, so no prompt asks again.</summary>
    public static void RateInStore(JXLib lib, SettingsStore store)
    {
        lib.Rate();
        store.SetInt(Constants.KEY_RATE_APP, store.GetInt(Constants.KEY_RATE_APP, 0) + 10);
        store.Flush();
    }
}
