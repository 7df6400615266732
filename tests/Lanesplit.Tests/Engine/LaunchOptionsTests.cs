/*
 * Checks how command-line arguments are parsed when a game adds an option of its own to the
 * host's, using GameApp's registration for the game and an empty one for a host without it. Parse
 * hands back a failure as text through its out parameter, so the tests compare that text instead
 * of catching an exception.
 */
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Engine;

public class LaunchOptionsTests
{
    private static readonly GameRegistration Game = GameApp.Registration();

    [Fact]
    public void The_games_own_option_is_parsed_beside_the_hosts()
    {
        var options = LaunchOptions.Parse(["--headless", "--bike", "2", "--seed", "7"], Game, out var error);
        Assert.Null(error);
        Assert.True(options.Headless);
        Assert.Equal(7, options.Seed);
        Assert.Equal(2, options.Number(GameApp.BikeOption));
        Assert.Contains("[--bike N]", LaunchOptions.Usage(Game), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bike", "fast", "--bike takes a whole number")]
    [InlineData("--wheels", "2", "unknown option --wheels")]
    public void A_bad_option_gives_an_error_text(string option, string value, string message)
    {
        // The message is matched by its start only, so the parser may add more text after it.
        LaunchOptions.Parse([option, value], Game, out var error);
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_without_the_game_knows_no_bike_option_and_no_settings()
    {
        var bare = new GameRegistration();
        LaunchOptions.Parse(["--bike", "1"], bare, out var error);
        Assert.Equal("unknown option --bike", error);
        // With nothing registered to load them, settings come back as null rather than as an
        // error.
        Assert.Null(bare.LoadSettings(null, LogWatch.Create()));
    }

    [Fact]
    public void The_data_folder_is_named_by_the_game()
    {
        var dir = new LaunchOptions().ResolveDataDirectory(Game, out _);
        Assert.Equal("Lanesplit", Path.GetFileName(dir));
    }
}
