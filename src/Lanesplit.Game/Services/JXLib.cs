using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>The maker's library kept across scenes: the coin wallet, run counters, bike records and promotion records.</summary>
public sealed partial class JXLib : Component
{
    public enum Interstitial_State
    {
        NONE = 0,
        LOSE_GAME = 1,
        LOST_FOCUS = 2,
    }

    public const string KEY_COIN = "coin";
    public const string KEY_INSTALL = "More App";
    public const string KEY_VIDEOS_BIKE_2 = "moto_videos_2";
    public const int FirstStartCoins = 1000;


    public static JXLib? jxLib;

    public string packageName = "";
    public string APPID_ANDROID = "";
    public string APPID_IOS = "";
    public string APPID_WP = "";
    public MotoObject[] motos = [];
    public Label?[] CoinText = [];
    public Label? CoinTxtPlayScen;
    public RewardInfo rewardInfo = new();
    public List<Sprite?> IconInstallAppList = new();

    private string appId = "";
    public DataInfo? dataInfo;
    public List<InstallItem>? InstallApp;
    public List<SmartMoreApp> smartMoreApps = new();
    public Texture? FullSceenImage;
    public string? RateURL;
    public string? sCoin;
    public int total_play;
    public int total_lose;
    public int NumberWatchVideoToUnlockMoto;
    public Interstitial_State interstitialState;
    public ButtonAction? buttonAction;

    /// <summary>The running count-up; a new credit takes it over so the read-outs end on the stored balance.</summary>
    private Routine? countUp;
    private Action<int>? showCoins;

    private Routine? fullScreenExchange;
    private Routine? freeCoinExchange;

    public string AppId => appId;

    /// <summary>True while either start-up exchange with the promotion server is still waiting for its answer.</summary>
    internal bool IsAskingServer => fullScreenExchange?.IsRunning == true || freeCoinExchange?.IsRunning == true;

    protected override void OnCreated()
    {
        if (!ClaimSingleInstance(ref jxLib, static () => jxLib = null)) return;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void OnFirstRun()
    {
        if (!Store.HasKey(KEY_COIN)) Store.SetTogether((KEY_COIN, FirstStartCoins));
        appId = APPID_ANDROID;
        StartExchanges(Engine.Settings.PromotionServer);
        LockBikesNotOwned();
        total_play = 0;
        total_lose = 0;
        NumberWatchVideoToUnlockMoto = Store.GetInt(KEY_VIDEOS_BIKE_2, 0);
    }

    public void PlatformDependent() => appId = APPID_ANDROID;

    /// <summary>True when the device reports a network; says nothing about whether any server answers.</summary>
    public static bool IsInternetConnection() => jxLib is { IsAlive: true } lib && lib.Engine.Reachability.IsReachable;

    /// <summary>True while at least one install offer not yet taken still pays coins.</summary>
    public bool CheckAllAppInstall()
    {
        if (InstallApp is null) return false;
        foreach (var offer in InstallApp)
        {
            if (offer.coin > 0 && !InstallAppItem.IsTaken(Store, offer)) return true;
        }
        return false;
    }
}
