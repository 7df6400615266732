/*
 * Plays the selection scene's coin popups through an AppFixture and checks panels, backdrop and
 * SelectState just before and just after each delay runs out. Most tests start from InSelection
 * with 10 coins, too few for the second bike, then press buttons by method name and wait. Panel
 * visibility and SelectState change at different moments, so they are asserted separately. The
 * last test starts with the default balance and follows the rate reward from the home screen to
 * the wallet and back.
 */
using Xunit;

namespace Lanesplit.Tests.Flow;

/// <summary>The coin popup's panels, their timings and the selection state they drive, and the rate-for-coins reward.</summary>
public class CoinPopupTests
{
    /// <summary>
    /// The balance goes into the store before the application starts. The offer switch is static
    /// and is set after the selection has loaded, so each test begins with its own value and not
    /// the one left by the test before.
    /// </summary>
    private static AppFixture InSelection(bool freeCoinOffers = true)
    {
        var f = new AppFixture(stored: s => s.SetInt("coin", 10));
        f.ToSelection();
        Constants.isShowPopUpGetFreeCoin = freeCoinOffers;
        return f;
    }

    /// <summary>
    /// Looked up at each use, because the controller can be a different one after a scene load.
    /// </summary>
    private static CartController Cart => CartController.cartController!;

    [Fact]
    public void Buying_short_opens_the_warning_after_half_a_second_and_the_selection_waits_for_it()
    {
        var f = InSelection();
        f.Press(nameof(SelectController.Next));
        // Lets the move to the second bike finish before buying.
        f.Wait(0.85f);
        f.Press(nameof(SelectController.BuyModel));
        // 0.45 s and then 0.55 s after the press: the popup must appear between the two, around
        // 0.5 s.
        f.Wait(0.45f);
        Assert.False(Cart.NotEnoughPopup!.ActiveSelf);
        f.Wait(0.1f);
        Assert.True(Cart.NotEnoughPopup.ActiveSelf && Cart.Background!.ActiveSelf);
        Assert.Equal(GameState.NOTHING, f.Select.SelectState);
        // Now 1.05 s after the press; the state follows about half a second behind the panel.
        f.Wait(0.5f);
        Assert.Equal(GameState.WARNING, f.Select.SelectState);

        f.Press(nameof(CartController.CloseWarning));
        Assert.Equal(Constants.POPUP_HIDE_ANIMATION, Cart.NotEnoughPopup.Require<Platform.Animator>().CurrentState);
        // Closing runs in the same two steps: the panel is gone after about 0.5 s, but the state
        // stays WARNING until about 1 s.
        f.Wait(0.52f);
        Assert.False(Cart.NotEnoughPopup.ActiveSelf || Cart.Background.ActiveSelf);
        Assert.Equal(GameState.WARNING, f.Select.SelectState);
        f.Wait(0.5f);
        Assert.Equal(GameState.NOTHING, f.Select.SelectState);
    }

    [Fact]
    public void While_free_coins_close_their_backdrop_shields_the_opener_and_once_closed_they_open_and_close_again()
    {
        var f = InSelection();
        f.Press(nameof(SelectController.OpenGetFreeCoin));
        f.Wait(1);
        f.Press(nameof(CartController.GetFreeCoinClose));
        f.Wait(0.1f);
        // The press is refused with an exception, since the backdrop is still up 0.1 s into the
        // closing and lies over the button.
        var refused = Assert.Throws<Platform.ScriptException>(() => f.Press(nameof(SelectController.OpenGetFreeCoin)));
        Assert.Contains("is covered by", refused.Message, StringComparison.Ordinal);
        f.Wait(0.6f);
        Assert.False(Cart.GetFreeCoinPopup!.ActiveSelf || Cart.Background!.ActiveSelf);

        f.Press(nameof(SelectController.OpenGetFreeCoin));
        f.Wait(1.5f);
        Assert.True(Cart.GetFreeCoinPopup.ActiveSelf && Cart.Background.ActiveSelf);
        Assert.Equal(GameState.GETFREECOIN, f.Select.SelectState);

        f.Press(nameof(CartController.GetFreeCoinClose));
        f.Wait(0.6f);
        Assert.False(Cart.GetFreeCoinPopup.ActiveSelf || Cart.Background.ActiveSelf);
        Assert.Equal(GameState.NOTHING, f.Select.SelectState);
    }

    [Fact]
    public void Opening_free_coins_over_the_warning_hides_it_first_and_reaches_GETFREECOIN_after_1_s()
    {
        var f = InSelection();
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        f.Press(nameof(SelectController.BuyModel));
        f.Wait(1.05f);
        Assert.Equal(GameState.WARNING, f.Select.SelectState);

        f.Press(nameof(CartController.GetFreeCoinOpenDirection));
        Assert.Equal(GameState.DELAY, f.Select.SelectState);
        // Checked at 0.45, 0.55, 0.95 and 1.05 s after the press: the panels swap around 0.5 s and
        // the state leaves DELAY around 1 s.
        f.Wait(0.45f);
        Assert.True(Cart.NotEnoughPopup!.ActiveSelf);
        Assert.False(Cart.GetFreeCoinPopup!.ActiveSelf);
        f.Wait(0.1f);
        Assert.False(Cart.NotEnoughPopup.ActiveSelf);
        Assert.True(Cart.GetFreeCoinPopup.ActiveSelf);
        f.Wait(0.4f);
        Assert.Equal(GameState.DELAY, f.Select.SelectState);
        f.Wait(0.1f);
        Assert.Equal(GameState.GETFREECOIN, f.Select.SelectState);

        // The back key closes the panel as its button would, and must not also leave the scene.
        f.BackKey();
        Assert.Equal(GameState.DELAY, f.Select.SelectState);
        f.Wait(0.52f);
        Assert.Equal(GameState.NOTHING, f.Select.SelectState);
        Assert.False(Cart.GetFreeCoinPopup.ActiveSelf || Cart.Background!.ActiveSelf);
        Assert.Equal(Constants.MODEL_SCENE, f.Scene);
    }

    [Fact]
    public void Swipes_wait_while_a_panel_is_up()
    {
        var f = InSelection();
        f.Press(nameof(SelectController.OpenGetFreeCoin));
        f.Wait(1);
        // Taken with the panel up, so that any movement of the bikes by the drag below, 170 units
        // to the left, shows as a difference.
        var x = f.Select.modelsGroup!.Transform.Position.X;
        f.Host.Input.Begin(new System.Numerics.Vector2(270, 480));
        f.Host.RunFrame();
        f.Host.Input.Move(new System.Numerics.Vector2(100, 480));
        f.Host.Frames(2);
        f.Host.Input.End();
        f.Host.Frames(2);
        Assert.Equal((0, x), (f.Select.selectIndex, f.Select.modelsGroup.Transform.Position.X));
    }

    [Fact]
    public void Without_free_coin_offers_a_short_balance_only_blinks()
    {
        var f = InSelection(freeCoinOffers: false);
        f.Press(nameof(SelectController.Next));
        f.Wait(0.85f);
        f.Press(nameof(SelectController.BuyModel));
        // Well past the 0.5 s after which the warning would have opened with offers on.
        f.Wait(1.2f);
        Assert.False(Cart.NotEnoughPopup!.ActiveSelf);
        Assert.Equal("10", f.Select.coinText!.Text);
    }

    [Fact]
    public void The_back_key_in_the_selection_with_nothing_open_loads_home()
    {
        var f = InSelection();
        f.BackKey();
        f.Host.RunFrame();
        Assert.Equal(Constants.HOME_SCENE, f.Scene);
    }

    [Fact]
    public void The_rate_reward_pays_through_the_wallet_once_and_the_button_is_hidden_after_the_next_scene_load()
    {
        var f = new AppFixture();
        f.UntilScene(Constants.HOME_SCENE);
        var lib = JXLib.jxLib!;
        // Filled in while still at home, so the values are there when the selection scene sets up
        // its rate button.
        lib.rewardInfo.rate_reward.coin = 50;
        lib.rewardInfo.rate_reward.url = "https://example.org/rate";
        lib.sCoin = "50";
        f.Press(nameof(Home.Play));
        f.UntilScene(Constants.MODEL_SCENE);
        var rate = Cart.rateApp!;
        Assert.True(rate.Owner.ActiveSelf);
        Assert.Equal("Rate App to get 50 coins", rate.Transform.GetChild(2).Owner.Require<Platform.Label>().Text);
        Assert.Equal("50", rate.Transform.GetChild(3).GetChild(0).Owner.Require<Platform.Label>().Text);

        f.Run("online off");
        f.Press(nameof(SelectController.OpenGetFreeCoin));
        f.Wait(1);
        f.Press(nameof(CartController.GetRewardRateApp));
        // Offline the press pays nothing and leaves the button usable, so the same reward can
        // still be claimed online.
        Assert.Equal(1000, f.Coins);
        Assert.True(rate.Interactable);
        f.Run("online on");
        f.Press(nameof(CartController.GetRewardRateApp));
        Assert.Equal(1050, f.Coins);
        Assert.Equal(10, f.Engine.Store.GetInt(Constants.KEY_RATE));
        Assert.False(rate.Interactable);
        Assert.Equal(["https://example.org/rate"], f.Opened);
        // The wallet already holds 1050, but the shown number only starts to count up.
        Assert.Equal("1000", Cart.coinNumbers[0].Text);
        // 50 coins shown one at a time: the first after 0.5 s, the other 49 at 0.1 s each, plus
        // 0.05 s to spare, 5.45 s in all.
        f.Wait(0.5f + 0.1f * 49 + 0.05f);
        Assert.Equal("1050", Cart.coinNumbers[0].Text);

        // The first back key closes the coin panel; the second, once it has closed, leaves for
        // home.
        f.BackKey();
        f.Wait(0.6f);
        f.BackKey();
        f.UntilScene(Constants.HOME_SCENE);
        Assert.False(Cart.rateApp!.Owner.ActiveSelf);
    }
}
