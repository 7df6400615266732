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
        if (!Store.HasKey(KEY_COIN))
        {
            Store.SetInt(KEY_COIN, FirstStartCoins);
            Store.Flush();
        }
        appId = APPID_ANDROID;
        SetServerAddresses(Engine.Settings.PromotionServer);
        fullScreenExchange = StartRoutine(GetFullScreen());
        freeCoinExchange = StartRoutine(GetFreeCoin());
        LockBikesAgain();
        total_play = 0;
        total_lose = 0;
        NumberWatchVideoToUnlockMoto = 0;
    }

    private void LockBikesAgain()
    {
        for (var i = 1; i <= 2 && i < motos.Length; i++) motos[i].locked = true;
    }

    public void PlatformDependent() => appId = APPID_ANDROID;

    /// <summary>True when the device reports a network; says nothing about whether any server answers.</summary>
    public static bool IsInternetConnection() => jxLib is { IsAlive: true } lib && lib.Engine.Reachability.IsReachable;

    /// <summary>Credits the wallet and writes it out at once; the read-outs show the old balance, then count up to the new one.</summary>
    public void AddCoin(int coin)
    {
        var old = Store.GetInt(KEY_COIN, 0);
        Store.SetInt(KEY_COIN, old + coin);
        Store.Flush();
        ShowCoins(old);
        StopRoutine(countUp);
        countUp = StartRoutine(IEIncCoins(coin, old));
    }

    /// <summary>Written out at once, so a process killed right after does not give the coins back.</summary>
    public void MinusCoin(int coin)
    {
        Store.SetInt(KEY_COIN, Store.GetInt(KEY_COIN, 0) - coin);
        Store.Flush();
    }

    public IEnumerator<Wait> IEIncCoins(int coins, int start) => CoinCountUp.Run(start, coins, 0.5f, 0.1f, showCoins ??= ShowCoins);

    private void ShowCoins(int value)
    {
        for (var i = 0; i < CoinText.Length; i++)
        {
            if (CoinText[i] is { IsAlive: true } label) label.Content.SetNumber(value);
        }
        if (CoinTxtPlayScen is { IsAlive: true } extra) extra.Content.SetNumber(value);
    }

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
