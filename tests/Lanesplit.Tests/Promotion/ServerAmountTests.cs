using Lanesplit.Tests.Flow;
using Lanesplit.Tests.Net;
using Xunit;

namespace Lanesplit.Tests.Promotion;

/// <summary>What the promotion server names as a reward reaches the wallet only as an honest amount, and never wraps it.</summary>
public sealed class ServerAmountTests : IDisposable
{
    private readonly PromotionServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>The selection's coin popup opened on a document whose rate reward and one install offer both name <paramref name="coin"/>.</summary>
    private AppFixture CoinPopup(string coin, int balance)
    {
        server.Serve(PromotionServer.FreeCoin, "{ \"rating\": { \"coin\": \"" + coin + "\", \"url\": \"https://store.example/rate\" }, \"watch_video\": {}, "
            + "\"install_apps\": [{ \"name\": \"alpha\", \"icon\": \"\", \"url\": \"https://store.example/alpha\", \"coin\": \"" + coin + "\", \"description\": \"\" }] }");
        var f = new AppFixture(stored: s => s.SetInt("coin", balance), promotionServer: server.Address);
        f.UntilScene(Constants.HOME_SCENE);
        NetworkWait.RunUntil(f.Host, () => !JXLib.jxLib!.IsAskingServer, 30, "the free-coin document");
        f.Press(nameof(Home.Play));
        f.UntilScene(Constants.MODEL_SCENE);
        f.Press(nameof(SelectController.OpenGetFreeCoin));
        f.Wait(1);
        return f;
    }

    public static TheoryData<string, int, bool, int, int> Amounts => new()
    {
        // coin as the server wrote it, balance before, rate button shown, after the rate reward, after the install offer
        { "-5000", 1000, false, 1000, 1000 },
        { "0", 1000, false, 1000, 1000 },
        { "lots", 1000, false, 1000, 1000 },
        { "12.5", 1000, false, 1000, 1000 },
        { "10001", 1000, true, 1000, 1000 },
        { "2147483647", 1000, true, 1000, 1000 },
        { "10000", 1000, true, 11000, 21000 },
        { "25", 1000, true, 1025, 1050 },
        { "5000", int.MaxValue - 7000, true, int.MaxValue - 2000, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Only_a_whole_amount_from_1_to_the_cap_is_paid_and_a_sum_stops_at_the_largest_balance(
        string coin, int balance, bool rateShown, int afterRate, int afterOffer)
    {
        LogWatch.Expect("not a whole number from 1 to 10000; nothing is paid");
        var f = CoinPopup(coin, balance);
        var cart = CartController.cartController!;

        Assert.Equal(rateShown, cart.rateApp!.Owner.ActiveSelf);
        if (rateShown) f.Press(nameof(CartController.GetRewardRateApp));
        Assert.Equal(afterRate, f.Coins);
        Assert.Equal(rateShown ? 10 : 0, f.Engine.Store.GetInt(Constants.KEY_RATE));

        f.Press(nameof(InstallAppItem.InstallNow));
        Assert.Equal(afterOffer, f.Coins);
        Assert.Equal(1, f.Engine.Store.GetInt(JXLib.KEY_INSTALL + "https://store.example/alpha"));
        var refused = (rateShown && afterRate == balance ? 1 : 0) + (afterOffer == afterRate ? 1 : 0);
        Assert.Equal(refused, LogWatch.Count(f.Engine.Log, "nothing is paid"));
    }
}
