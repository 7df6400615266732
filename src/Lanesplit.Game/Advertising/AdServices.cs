using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>The ad mediator and both network adapters, with their ids and the test networks' behaviour from the game settings.</summary>
public static class AdServices
{
    public static void Build(Scene scene)
    {
        var ads = scene.Engine.Settings.Ads;
        Configure(scene.Engine.Ads, ads);
        scene.Create("JXAds").AddComponent<JXAds>();
        CreateAdmob(scene, ads.Admob);
        CreateFacebook(scene, ads.Facebook);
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

    /// <summary>Made inactive and filled in before it is enabled, as a scene sets its fields.</summary>
    private static void CreateAdmob(Scene scene, AdmobSettings settings)
    {
        var obj = scene.Create("JxAdmob");
        obj.SetActive(false);
        var admob = obj.AddComponent<JxAdmob>();
        admob.AdmobIDAndroid = settings.AppId;
        admob.androidBanner = settings.Banner.Id;
        admob.androidInterstitial = settings.Interstitial.Id;
        admob.androidRewardVideo = settings.Rewarded.Id;
        obj.SetActive(true);
    }

    private static void CreateFacebook(Scene scene, FacebookSettings settings)
    {
        var obj = scene.Create("JXFacebook");
        obj.SetActive(false);
        var facebook = obj.AddComponent<JXFacebook>();
        facebook.androidBanner = settings.Banner.Id;
        facebook.androidInterstitial = settings.Interstitial.Id;
        obj.SetActive(true);
    }
}
