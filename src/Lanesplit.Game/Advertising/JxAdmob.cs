using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Advertising;

/// <summary>
/// The first ad network: the banner at the bottom, interstitials and rewarded videos, each with its own state and
/// up to three retries of a failed load. Interstitials and videos reload after every close. What a video's
/// start, reward and exit mean is up to the scene on screen, which listens to its events.
/// </summary>
public sealed partial class JxAdmob : Component, IBannerNetwork
{
    public enum Banner_State
    {
        Loaded = 0,
        LoadFailed = 1,
        Loading = 2,
        Clicked = 3,
        None = 4,
    }

    public enum Interstitial_State
    {
        Loaded = 0,
        LoadFailed = 1,
        Loading = 2,
        Clicked = 3,
        Opended = 4,
        Closed = 5,
        None = 6,
    }

    public enum RewardVideo_State
    {
        Loaded = 0,
        LoadFailed = 1,
        Loading = 2,
        Clicked = 3,
        Opened = 4,
        Closed = 5,
        Rewarded = 6,
        LeftApplication = 7,
        None = 8,
    }

    public const int MaxRetries = 3;
    public const string NETWORK = "admob";

    public static JxAdmob? instance;

    /// <summary>The adapter while it lives, or null.</summary>
    internal static JxAdmob? Live => instance is { IsAlive: true } admob ? admob : null;

    public string AdmobIDAndroid = "";
    public string androidBanner = "";
    public string androidInterstitial = "";
    public string androidRewardVideo = "";
    public string AdmobIDIOS = "";
    public string iOSBanner = "";
    public string iOSInterstitial = "";
    public string IOSRewardVideo = "";

    public AdmobBannerView? bannerView;
    public AdmobInterstitial? interstitial;
    public AdmobRewardBasedVideo? rewardBasedVideo;

    public Banner_State bannerState = Banner_State.None;
    public Interstitial_State interstitialState = Interstitial_State.None;
    public RewardVideo_State rewardVideoState = RewardVideo_State.None;

    public int countBannerRequest;
    public int countInterstitialRequest;
    public int RequestRewardVideoCount;

    /// <summary>The player has had the video offer or its reward in this run.</summary>
    public bool IsRewardedGift;

    private bool videoCallbacksRegistered;

    /// <summary>The scene the open video was shown in; its reward is for that scene only.</summary>
    private Scene? videoScene;

    public int CountBannerRequest => countBannerRequest;

    private AdmobNetwork Network => Engine.Ads.Admob;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void OnFirstRun()
    {
        IsRewardedGift = false;
        InitAdmob();
        RequestInterstitial();
        RequestBanner();
        RequestRewardVideo();
    }

    public void InitAdmob() => Network.Initialize(AdmobIDAndroid);

    /// <summary>Asks again for a load that failed, up to three times in a row; both networks' loads follow this rule.</summary>
    internal static void Retry(ref int count, Action request)
    {
        if (count >= MaxRetries) return;
        request();
        count += 1;
    }

    private void SendEvent(string name) => Engine.Analytics.LogEvent(name);

    /// <summary>An analytics event naming this network, for the screens that answer its videos.</summary>
    internal static void SendNetworkEvent(string name) =>
        FireBaseController.instance?.SendFirebaseEvent(name, Constants.PARAM_NETWORK, NETWORK);

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
