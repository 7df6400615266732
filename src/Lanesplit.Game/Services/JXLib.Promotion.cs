using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>The library's exchanges with the promotion server: each asks once, and a failure keeps what was there.</summary>
public sealed partial class JXLib
{
    private const string pathFreeScreen = "/product/index.php/global_advertise/get_android_ad";
    private const string pathMoreApp = "/product/index.php/global_advertise/get_more_app";
    private const string pathRate = "/product/index.php/global_advertise/get_vote_url";
    private const string pathGetFreeCoin = "/product/index.php/coins/get_free_coins";

    private string urlFreeScreen = "";
    private string urlMoreApp = "";
    private string urlRate = "";
    private string urlGetFreeCoin = "";

    /// <summary>The more-apps list service; the game keeps its address but never asks it.</summary>
    public string MoreAppAddress => urlMoreApp;

    /// <summary>Asks the promotion server once for each start-up document; with no server set nothing is asked.</summary>
    private void StartExchanges(string server)
    {
        if (server.Length == 0)
        {
            Log.Info("promotion: no promotion server is set; no promotion requests this run");
            return;
        }
        SetServerAddresses(server);
        fullScreenExchange = StartRoutine(GetFullScreen());
        freeCoinExchange = StartRoutine(GetFreeCoin());
    }

    private void SetServerAddresses(string server)
    {
        urlFreeScreen = server + pathFreeScreen;
        urlMoreApp = server + pathMoreApp;
        urlRate = server + pathRate;
        urlGetFreeCoin = server + pathGetFreeCoin;
    }

    /// <summary>The promotion document: the level ad, the rating condition and the more-apps entries, then the promotion image.</summary>
    public IEnumerator<Wait> GetFullScreen()
    {
        var request = PromotionWeb.PostAppId(Engine, urlFreeScreen, appId);
        yield return Wait.For(request);
        if (!Answered(request, "promotion document")) yield break;
        if (!TryRead("promotion document", request.Text, parse => parse.GetFullScreen(request.Text), out var record)) yield break;
        dataInfo = record;
        if (record?.thumbnailUrl is { Length: > 0 } image) StartRoutine(IELoadImageFullScreen(image));
    }

    /// <summary>The free-coin document: the rewards, then the install offers with an empty icon slot each.</summary>
    public IEnumerator<Wait> GetFreeCoin()
    {
        var request = PromotionWeb.PostAppId(Engine, urlGetFreeCoin, appId);
        yield return Wait.For(request);
        if (!Answered(request, "free-coin document")) yield break;
        if (!TryRead("free-coin document", request.Text, parse => parse.GetInstallApp(request.Text, rewardInfo), out var offers)) yield break;
        InstallApp = offers;
        for (var i = 0; i < offers.Count; i++) IconInstallAppList.Add(null);
    }

    /// <summary>The vote address; nothing in the game reads it.</summary>
    public IEnumerator<Wait> GetRateUrl()
    {
        var request = PromotionWeb.PostAppId(Engine, urlRate, appId);
        yield return Wait.For(request);
        if (!Answered(request, "vote address")) yield break;
        if (!TryRead("vote address", request.Text, parse => parse.GetRateUrl(request.Text), out var url)) yield break;
        RateURL = url;
    }

    /// <summary>The promotion image, kept for the run; no screen of this game shows it.</summary>
    public IEnumerator<Wait> IELoadImageFullScreen(string URL) =>
        PictureFetch.Load(Engine, URL, null, Log, "image", texture => FullSceenImage = texture);

    private bool Answered(WebRequest request, string what)
    {
        if (request.Error is null) return true;
        Log.Info("promotion: no " + what + " (" + request.Error + ")");
        return false;
    }

    /// <summary>An empty answer and each section that says "ErrorCode" are used as the server meant them, and logged.</summary>
    private bool TryRead<T>(string what, string text, Func<Parse, T> read, out T result)
    {
        if (string.IsNullOrEmpty(text)) Log.Info("promotion: " + what + " is empty; nothing in it to use");
        var parse = new Parse(this);
        try
        {
            result = read(parse);
            foreach (var section in parse.Declined) Log.Info("promotion: " + what + ": " + section + " says ErrorCode; skipped");
            return true;
        }
        catch (PromotionParseException e)
        {
            Log.Warn("promotion: " + what + " not used: " + e.Message);
            result = default!;
            return false;
        }
    }
}
