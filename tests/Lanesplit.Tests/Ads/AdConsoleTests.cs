/*
 * Plays rides as console scripts and checks what the player would see as ads come and go. Each
 * test starts a scene whose networks fill every load, feeds it commands and reads the outcome from
 * the JSON the console gives as its state, so the assertions depend on that JSON's property names.
 * Order matters in the crash scripts: the help flag and the network come first, then a wait in
 * which ads can load, then the steering that ends in a crash. Analytics are checked through the
 * file written to the temporary data folder.
 */
using System.Text.Json;
using Lanesplit.Platform;
using Lanesplit.Tests.Ride;
using Xunit;

namespace Lanesplit.Tests.Ads;

/// <summary>Ads played headless through the automation console, with the analytics lines in the data folder.</summary>
public sealed class AdConsoleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the analytics file read back
    /// here holds the events of one case only.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("lanesplit-ads-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private GameConsole Start() => new(RideFixture.StartPlayScene(settings: TestAdSettings.With(1), dataDirectory: folder));

    /// <summary>Plays the script; each of its state lines is one element of the list.</summary>
    private List<JsonElement> Play(string script)
    {
        var console = Start();
        var states = new List<JsonElement>();
        foreach (var line in script.Split('\n'))
        {
            // A line that is exactly "state" is kept as a snapshot instead of being sent to the
            // console, so states[n] belongs to the script's n-th such line, counted from zero.
            if (line == "state") states.Add(console.State());
            else console.Run(line);
        }
        return states;
    }

    [Fact]
    public void The_back_key_over_the_game_over_interstitial_belongs_to_the_ad_not_to_the_card_below()
    {
        // Three presses of Escape meet three situations. The first comes 0.5 s after the offer is
        // declined, too early to close the ad, and must not reach the card either; the second, 3.5
        // s later, closes the ad and leaves popup 3 standing; only the third acts on the card and
        // leads to the models scene.
        var states = Play("""
            set is_help 1
            online on
            wait 3
            tilt 1
            wait 6
            tilt 0
            press ButtonClosePopupRewardVideo
            wait 0.5
            key Escape
            wait 0.5
            state
            wait 3
            key Escape
            wait 0.5
            state
            key Escape
            wait 0.5
            state
            """);

        Assert.Equal(("PlayScene", 3, "interstitial"), (Scene(states[0]), states[0].GetProperty("popup").GetInt32(), OnScreen(states[0])));
        Assert.Equal(("PlayScene", 3, null), (Scene(states[1]), states[1].GetProperty("popup").GetInt32(), OnScreen(states[1])));
        Assert.Equal("ModelsScene", Scene(states[2]));
    }

    [Fact]
    public void A_button_under_a_full_screen_ad_cannot_be_pressed_so_the_continue_takes_no_coins()
    {
        var console = Start();
        console.Run("set is_help 1\nonline on\nwait 3\ntilt 1\nwait 6\ntilt 0\npress ButtonClosePopupRewardVideo\nwait 0.5");

        // The refusal has to be an exception: a press that was silently ignored would leave the
        // same coins and popup, and the script would carry on as if the continue had been bought.
        var refused = Assert.Throws<ScriptException>(() => console.Run("press ResurrectionShow"));
        Assert.Contains("an ad has the screen", refused.Message);
        var state = console.State();
        Assert.Equal((3, 1000, "interstitial"), (state.GetProperty("popup").GetInt32(), state.GetProperty("settings").GetProperty("coin").GetInt32(), OnScreen(state)));
    }

    private static string? Scene(JsonElement state) => state.GetProperty("scene").GetString();

    /// <summary>
    /// GetProperty throws when a name is missing, so null here means that the state does report
    /// onScreen but holds no ad object in it.
    /// </summary>
    private static string? OnScreen(JsonElement state) =>
        state.GetProperty("ads").GetProperty("onScreen") is { ValueKind: JsonValueKind.Object } ad ? ad.GetProperty("kind").GetString() : null;

    [Fact]
    public void Crash_watch_the_video_ride_on_crash_again_and_game_over_brings_an_interstitial_and_its_two_events()
    {
        // The four snapshots are the first crash, the ride resumed after the video, the second
        // crash under its interstitial, and the card after that ad is closed. The last wait of 3.5
        // s lets the ad's countdown run out, since closing it earlier is a script error.
        var states = Play("""
            set is_help 1
            online on
            wait 3
            tilt 1
            wait 6
            tilt 0
            state
            press ShowRewardVideo
            wait 1
            ad finish
            ad close
            wait 2
            state
            # an interstitial waits out its gap after the video closed
            press Pause
            wait 45
            press Resume
            tilt -1
            wait 8
            tilt 0
            state
            wait 3.5
            ad close
            wait 1
            state
            """);

        Assert.Equal((6, 1000), (states[0].GetProperty("popup").GetInt32(), states[0].GetProperty("settings").GetProperty("coin").GetInt32()));
        Assert.Equal(("PLAYING", 1000), (states[1].GetProperty("gameState").GetString(), states[1].GetProperty("settings").GetProperty("coin").GetInt32()));
        Assert.Equal(3, states[2].GetProperty("popup").GetInt32());
        var ads = states[2].GetProperty("ads");
        Assert.Equal("interstitial", ads.GetProperty("onScreen").GetProperty("kind").GetString());
        Assert.Equal("Opended", ads.GetProperty("admob").GetProperty("interstitial").GetProperty("state").GetString());
        Assert.Equal("SHOW_INTERSTITIAL", ads.GetProperty("lostfocusstate").GetString());
        Assert.Equal(JsonValueKind.Null, states[3].GetProperty("ads").GetProperty("onScreen").ValueKind);
        Assert.Equal("NONE", states[3].GetProperty("ads").GetProperty("lostfocusstate").GetString());

        var events = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(folder, Analytics.FileName))) events.Add(JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!);
        // The order is part of the check. "lose" appears once for two crashes, because the first
        // was answered by the video and only the second reached the game-over card.
        Assert.Equal(["play_game", "video_start_lose", "video_end_lose", "lose", "lose_interstitial_start", "lose_interstitial_close"], events);
    }

    /// <summary>
    /// The first three commands are well formed but find no ad to act on; the last two are
    /// malformed. Each message must say which it was.
    /// </summary>
    [Theory]
    [InlineData("ad close", "no full-screen ad is on screen")]
    [InlineData("ad finish", "no full-screen ad is on screen")]
    [InlineData("ad visit", "no ad is on screen")]
    [InlineData("ad watch", "ad takes close, finish or visit")]
    [InlineData("ad", "missing close, finish or visit")]
    public void An_ad_command_with_nothing_to_act_on_is_a_script_error(string line, string message)
    {
        var console = Start();
        console.Run("wait 1");
        var error = Assert.Throws<ScriptException>(() => console.Run(line));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_and_the_state_says_so()
    {
        var console = Start();
        console.Run("online on\nwait 1");
        // Going through the mediator directly puts an interstitial up without a crash; the second
        // waited before it is ample for a load that takes 100 ms.
        JXAds.instance!.ShowInterstitial(Constants.LOSE_GAME_SCREEN);
        console.Run("wait 1");
        Assert.Throws<ScriptException>(() => console.Run("ad close"));
        var state = console.State().GetProperty("ads");
        Assert.False(state.GetProperty("onScreen").GetProperty("canClose").GetBoolean());
        Assert.Equal(0, state.GetProperty("admob").GetProperty("banner").GetProperty("retries").GetInt32());
        // The first network had an interstitial ready, so the second was not asked for one.
        Assert.Equal("None", state.GetProperty("facebook").GetProperty("interstitial").GetProperty("state").GetString());
    }
}
