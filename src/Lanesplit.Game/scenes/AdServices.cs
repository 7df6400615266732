/*
 * Copies the ad settings into the engine's ad networks and makes sure the four ad and
 * configuration components exist among the survivors. Create is the entry point: it configures the
 * networks first, then makes only those components whose static instance is missing or dead.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game;

/// <summary>The ad mediator, both network adapters and the remote configuration, kept across scene loads, with their ids from the game settings.</summary>
public static class AdServices
{
    /// <summary>
    /// May be called again: the network behaviour is set anew each time, while living components
    /// are left alone and keep the ids they were given.
    /// </summary>
    public static void Create(Engine engine)
    {
        var ads = engine.Settings.Ads;
        Configure(engine.Ads, ads);
        if (FireBaseController.instance is not { IsAlive: true }) engine.Survivors.Create("FireBaseController").AddComponent<FireBaseController>();
        if (JXAds.instance is not { IsAlive: true }) engine.Survivors.Create("JXAds").AddComponent<JXAds>();
        if (JxAdmob.instance is not { IsAlive: true }) CreateAdmob(engine, ads.Admob);
        if (JXFacebook.instance is not { IsAlive: true }) CreateFacebook(engine, ads.Facebook);
    }

    /// <summary>The test networks fill, wait and fail as the settings say, per network and ad kind.</summary>
    private static void Configure(AdNetworks networks, AdSettings ads)
    {
        Set(networks.Admob.Banner, ads.Admob.Banner);
        Set(networks.Admob.Interstitial, ads.Admob.Interstitial);
        Set(networks.Admob.Rewarded, ads.Admob.Rewarded);
        Set(networks.Facebook.Banner, ads.Facebook.Banner);
        Set(networks.Facebook.Interstitial, ads.Facebook.Interstitial);
    }

    private static void Set(AdBehaviour behaviour, AdKindSettings kind) => behaviour.Set(kind.Fill, kind.LatencyMs, kind.Failure);

    private static void CreateAdmob(Engine engine, AdmobSettings settings)
    {
        var obj = engine.Survivors.Create("JxAdmob");
        // The object stays inactive while the ids are filled in, so the component is created with
        // them already set; activating it earlier would run OnCreated on empty ids.
        obj.SetActive(false);
        var admob = obj.AddComponent<JxAdmob>();
        admob.AdmobIDAndroid = settings.AppId;
        admob.androidBanner = settings.Banner.Id;
        admob.androidInterstitial = settings.Interstitial.Id;
        admob.androidRewardVideo = settings.Rewarded.Id;
        obj.SetActive(true);
    }

    private static void CreateFacebook(Engine engine, FacebookSettings settings)
    {
        // Same order as in CreateAdmob: deactivate, add, fill in the ids, activate.
        var obj = engine.Survivors.Create("JXFacebook");
        obj.SetActive(false);
        var facebook = obj.AddComponent<JXFacebook>();
        facebook.androidBanner = settings.Banner.Id;
        facebook.androidInterstitial = settings.Interstitial.Id;
        obj.SetActive(true);
    }
}
