/*
 * Writes the ad configuration through the same getters the game uses, so fallbacks for missing or
 * malformed members show up here as well.
 */
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>The console state's "config": the ad configuration as its getters read it, in every scene.</summary>
internal static class ConfigStateFields
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        if (FireBaseController.instance is not { IsAlive: true } config || config.Engine != engine)
        {
            // The member is written even without a live controller of this engine, so readers find
            // "config" as null rather than absent.
            w.WriteNull("config");
            return;
        }
        w.WriteStartObject("config");
        w.WriteNumber("banner", config.getBannerPriority());
        w.WriteNumber("fullscreen", config.getInterstitialPriority());
        w.WriteNumber("lost_focus", config.getLostFocusPriority());
        w.WriteNumber("rate_app", config.getrateAppPriority());
        w.WriteNumber("lost_connect", config.getLostConnectPriority());
        w.WriteNumber(FireBaseController.INTERSTITIAL_GAP, config.getInterstitialGap());
        w.WriteEndObject();
    }
}
