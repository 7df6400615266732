/*
 * Checks the bike records, the state of a run after its first frame and the fields the automation
 * console reports. The record tests load or parse the data without an engine and look at the log
 * as well as the result. The other tests start the play scene with a bike number; one inspects the
 * live controller, while the other drives a whole ride by script and reads the printed JSON.
 */
using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>The bike records, the run's set-up and the play-scene fields of the automation console.</summary>
public class RideSetupTests
{
    [Fact]
    public void The_shipped_bikes_are_three_distinct_records_with_the_second_and_third_locked()
    {
        var log = LogWatch.Create();
        var bikes = BikeRecords.Load(log);
        Assert.Equal(3, bikes.Length);
        Assert.Equal([false, true, true], [bikes[0].locked, bikes[1].locked, bikes[2].locked]);
        // Compares the three tuning values as one tuple, so bikes may share a value but not the
        // whole set.
        Assert.Equal(3, bikes.Select(b => (b.normalSpeed, b.maxSpeed, b.timeSpeedUp)).Distinct().Count());
        // Top speed lies at least 10 above cruising, and both time values must be positive.
        Assert.All(bikes, b => Assert.True(b.normalSpeed + 10 <= b.maxSpeed && b.timeSpeedUp > 0 && b.timeSpeedDown > 0));
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// The cases are cut-off JSON, an object in place of the list, an empty list and text where a
    /// number belongs. All four must end in the same log line and three bikes.
    /// </summary>
    [Theory]
    [InlineData("{\"motoName\": 1")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("[{\"motoName\": \"A\", \"normalSpeed\": \"fast\"}]")]
    public void A_broken_bike_document_gives_a_log_line_and_default_bikes(string json)
    {
        LogWatch.Expect("bike records unreadable");
        var log = LogWatch.Create();
        var bikes = BikeRecords.Parse(json, log);
        Assert.Equal(3, bikes.Length);
        Assert.True(log.Contains("bike records unreadable"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_chosen_bike_is_ridden_with_its_tuning_counted_once_and_the_others_stay_hidden(int bike)
    {
        var host = RideFixture.StartPlayScene(bike: bike);
        host.RunFrame();
        var ride = GameController.controller!;
        var record = JXLib.jxLib!.motos[bike];
        Assert.Equal(GameState.PREPARING, ride.gameState);
        // The controller already holds the cruising speed while the run is still preparing.
        Assert.Equal(record.normalSpeed, ride.currentSpeed);
        Assert.Equal(record.normalSpeed, Constants.KM);
        Assert.Equal(1, JXLib.jxLib.total_play);
        for (var i = 0; i < ride.motoModels.Length; i++) Assert.Equal(i == bike, ride.motoModels[i].ActiveSelf);
        Assert.True(ride.racer!.shadowRacer!.ActiveSelf);
        Assert.True(ride.motoAmimator!.Enabled && ride.racerAnimator!.Enabled);
        Assert.False(ride.effectRacer!.ActiveSelf);
    }

    [Fact]
    public void A_scripted_ride_reports_the_play_scene_fields()
    {
        LogWatch.Expect("--bike 7 is not a bike");
        // Bike 7 does not exist, so the start logs it and the ride falls back to the Street 125
        // checked at the end.
        var host = RideFixture.StartPlayScene(bike: 7);
        var engine = host.Engine;
        var output = new StringWriter();
        // The console made by StartPlayScene discards its output, so this test adds its own with a
        // writer it can read, and registers the game's fields on it again.
        var console = new AutomationConsole(host, host.Input, output);
        GameApp.AddConsoleFields(console, engine);
        // The help flag is set by script because the scene was started without it. The 2 s wait
        // outlasts the 1.5 s start, and the 3 s hold brings the bike to 100.
        var status = console.Run(new StringReader("set is_help 1\nwait 2\ntouch hold\ntilt 0.05\nwait 3\nstate\n"), new StringWriter());
        Assert.Equal(0, status);
        Assert.True(engine.Log.Contains("--bike 7 is not a bike"));
        // Parsing the whole output also proves that the script printed one JSON document and
        // nothing else.
        using var doc = JsonDocument.Parse(output.ToString());
        var s = doc.RootElement;
        Assert.Equal("PLAYING", s.GetProperty("gameState").GetString());
        Assert.Equal(100, s.GetProperty("speed").GetDouble());
        Assert.Equal(100, s.GetProperty("km").GetInt32());
        Assert.Equal(2, s.GetProperty("distance").GetInt32());
        Assert.Equal(0, s.GetProperty("runCoins").GetInt32());
        Assert.Equal("NONE", s.GetProperty("weapon").GetString());
        Assert.Equal(0, s.GetProperty("popup").GetInt32());
        // The small positive tilt has moved the rider right of the middle.
        Assert.True(s.GetProperty("rider").GetProperty("x").GetDouble() > 0);
        Assert.True(s.GetProperty("rider").GetProperty("z").GetDouble() > 50);
        Assert.Equal("Street 125", s.GetProperty("bike").GetProperty("motoName").GetString());
        Assert.Equal(100, s.GetProperty("bike").GetProperty("maxSpeed").GetInt32());
    }
}
