/*
 * Lets an automation script act as the player inside an ad and read the ad state back. Add hooks
 * both directions into the console: the "ad" command runs Act, which calls the engine's ad
 * networks, and the state line runs Write, which nests everything under "ads". Write takes the
 * adapters' and the mediator's own view from their Live instances, and what is on screen from the
 * networks, so a script can compare the two. Missing sources are written as null or false, not
 * left out, so the keys at the top of "ads" stay the same from one state line to the next.
 */
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>The automation console's ad commands (the player inside an ad) and the "ads" field of the state line.</summary>
internal static class AdConsole
{
    public static void Add(AutomationConsole console, Engine engine)
    {
        console.AddCommand("ad", args => Act(engine, args), isInput: true);
        console.AddStateFields(w => Write(w, engine));
    }

    /// <summary>
    /// A refused action fails the script with the network's reason, so a script cannot run on
    /// believing an ad was closed when it was not.
    /// </summary>
    private static void Act(Engine engine, string[] args)
    {
        var verb = AutomationConsole.Arg(args, 0, "close, finish or visit");
        var ads = engine.Ads;
        string why;
        // The three verbs each fill in why and the default arm throws, so why is set wherever the
        // code below reads it.
        var done = verb switch
        {
            "close" => ads.Close(out why),
            "finish" => ads.Finish(out why),
            "visit" => ads.Visit(out why),
            _ => throw new ScriptException($"ad takes close, finish or visit, not \"{verb}\""),
        };
        if (!done) throw new ScriptException("ad " + verb + ": " + why);
    }

    private static void Write(Utf8JsonWriter w, Engine engine)
    {
        w.WriteStartObject("ads");
        WriteAdmob(w);
        WriteFacebook(w);
        WriteMediator(w);
        // AdsIfStarted may be null, and WriteOnScreen then reports no ad, no banner and not away.
        WriteOnScreen(w, engine.AdsIfStarted);
        w.WriteEndObject();
    }

    private static void WriteAdmob(Utf8JsonWriter w)
    {
        if (JxAdmob.Live is not { } admob)
        {
            w.WriteNull("admob");
            return;
        }
        w.WriteStartObject("admob");
        WriteKind(w, "banner", admob.bannerState.ToString(), admob.countBannerRequest);
        WriteKind(w, "interstitial", admob.interstitialState.ToString(), admob.countInterstitialRequest);
        WriteKind(w, "video", admob.rewardVideoState.ToString(), admob.RequestRewardVideoCount);
        w.WriteBoolean("IsRewardedGift", admob.IsRewardedGift);
        w.WriteEndObject();
    }

    private static void WriteFacebook(Utf8JsonWriter w)
    {
        if (JXFacebook.Live is not { } facebook)
        {
            w.WriteNull("facebook");
            return;
        }
        w.WriteStartObject("facebook");
        WriteKind(w, "banner", facebook.bannerState.ToString(), facebook.countBannerRequest);
        WriteKind(w, "interstitial", facebook.interstitialState.ToString(), facebook.countInterstitialRequest);
        // The load state above and this shown state are separate: a banner can be "Loaded" here
        // while this still says "NONE".
        w.WriteString("_bannerStatte", facebook._bannerStatte.ToString());
        w.WriteEndObject();
    }

    private static void WriteKind(Utf8JsonWriter w, string kind, string state, int retries)
    {
        w.WriteStartObject(kind);
        w.WriteString("state", state);
        w.WriteNumber("retries", retries);
        w.WriteEndObject();
    }

    /// <summary>
    /// These two values sit directly in "ads", not in an object of their own. This bannerState is
    /// the mediator's Showed or None, not a network's load state.
    /// </summary>
    private static void WriteMediator(Utf8JsonWriter w)
    {
        if (JXAds.Live is not { } ads)
        {
            w.WriteNull("lostfocusstate");
            w.WriteNull("bannerState");
            return;
        }
        w.WriteString("lostfocusstate", ads.lostfocusstate.ToString());
        w.WriteString("bannerState", ads.bannerState.ToString());
    }

    /// <summary>What the player sees of the ads: the full-screen ad and the banner on screen.</summary>
    private static void WriteOnScreen(Utf8JsonWriter w, AdNetworks? networks)
    {
        if (networks?.OnScreen is { } ad)
        {
            w.WriteStartObject("onScreen");
            w.WriteString("network", ad.Network);
            w.WriteString("kind", ad.KindName);
            // Three decimals keep the line short: 0.66667 is written as 0.667.
            w.WriteNumber("progress", Math.Round(ad.Progress, 3));
            w.WriteBoolean("canClose", ad.CanClose);
            w.WriteEndObject();
        }
        else w.WriteNull("onScreen");
        // One name at most is written; if both networks show a banner, the first network's wins.
        var banner = networks?.Admob.ShownBanner is not null ? AdmobNetwork.Name : networks?.Facebook.ShownBanner is not null ? FacebookNetwork.Name : null;
        if (banner is null) w.WriteNull("bannerOnScreen");
        else w.WriteString("bannerOnScreen", banner);
        w.WriteBoolean("away", networks?.IsAway ?? false);
    }
}
