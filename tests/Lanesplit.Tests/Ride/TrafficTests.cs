/*
 * Checks where vehicles, pick-ups and road pieces are put and how they are moved ahead again once
 * used. Most tests build a small TrafficFixture scene, whose ride controller places the given
 * vehicles and templates on load, and then call the recycling methods directly. Others use the
 * full play scene, where the rider's own progress triggers the start zone and the road ring.
 * Placement draws on the engine's seeded random source, so one seed gives one layout, and two
 * tests compare such layouts exactly.
 */
using System.Numerics;
using System.Text.Json;
using Lanesplit.Game;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Ride;

/// <summary>Placing and recycling traffic and pick-ups, the start zone and the road ring.</summary>
public class TrafficTests
{
    private static readonly string[] Templates = ["item01", "item02", "item03"];

    private static float Z(Car car) => car.Transform.Position.Z;

    /// <summary>
    /// Templates are inactive, and the objects placed from them carry the same name with "(Clone)"
    /// added, which the tests use to tell which template was drawn. A count above the three names
    /// would run past the array.
    /// </summary>
    private static SceneObject[] MakeTemplates(Scene scene, int count)
    {
        var templates = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            templates[i] = scene.Create(Templates[i]);
            templates[i].SetActive(false);
        }
        return templates;
    }

    [Fact]
    public void The_play_scene_lines_its_traffic_up_from_250_ahead_and_starts_it_at_the_start_zone()
    {
        var f = new RideFixture();
        var ride = f.Ride;
        var cars = ride.cars;
        Assert.True(cars.Count >= 30);
        // Placing takes the vehicles out of the waiting list and into cars, so none may be left
        // over.
        Assert.Empty(ride.carsPrefabs);
        Assert.Equal(cars.Where(c => c.isEnemy), ride.carsEmemy);
        Assert.Equal(["car", "container", "enemy"], cars.Select(c => c.Owner.Tag).Distinct().Order());
        Assert.Equal(ride.thisTransform!.Position.Z + 250, Z(cars[0]), 3);
        // Gaps run from the previous vehicle's start marker, not its centre, so long vehicles get
        // the same free space as short ones. The first line-up uses 23 to 32; the bounds add a
        // hundredth for rounding.
        for (var i = 1; i < cars.Count; i++) Assert.InRange(Z(cars[i]) - cars[i - 1].GetStartPosition(), 22.99f, 32.01f);
        Assert.All(cars, c => Assert.Equal(c.positionX * Constants.itemRandomRankx, c.Transform.Position.X, 3));

        f.UntilPlaying();
        f.Input.Hold();
        f.Host.RunUntil(() =>
        {
            // Stops two units short of the zone; on every frame before that the whole line must
            // stand still.
            if (ride.thisTransform.Position.Z >= PlayTraffic.StartZoneZ - 2) return true;
            Assert.All(cars, c => Assert.Equal(0, c.Speed));
            return false;
        }, 30, "the rider near the start zone");
        // Ten frames at speed carry the rider over those last two units and into the zone.
        f.Host.Frames(10);
        Assert.All(cars, c => Assert.Equal(Constants.SPEED_CAR, c.Speed));
    }

    /// <summary>Recorded from the game for seed 3, two pick-up templates and six vehicles: what the player meets.</summary>
    private static readonly (string Name, float X, float Z)[] Seed3Items =
    [
        ("item02(Clone)", 2, 500),
        ("item01(Clone)", 0, 618),
        ("item02(Clone)", -2, 755),
    ];

    /// <summary>
    /// Listed in road order, which differs from the order v0 to v5 in which they were added. The
    /// fixture's vehicles are 4 long with the marker 2 behind the centre, so v2 at 299 lies 23
    /// beyond v0's marker at 276.
    /// </summary>
    private static readonly (string Name, int Lane, float Z, bool Idle, bool Turns)[] Seed3Vehicles =
    [
        ("v3", 1, 250, Idle: false, Turns: false),
        ("v0", 1, 278, Idle: false, Turns: false),
        ("v2", -1, 299, Idle: false, Turns: false),
        ("v5", 0, 323, Idle: true, Turns: false),
        ("v1", -1, 344, Idle: false, Turns: false),
        ("v4", 1, 369, Idle: false, Turns: true),
    ];

    [Fact]
    public void Placement_for_a_seed_gives_the_recorded_pickups_lanes_and_distances()
    {
        // The tags belong to v0 to v5 in turn, so idle v5 is a car and turning v4 an enemy.
        string[] tags = [Constants.CAR_TAG, Constants.CONTAINER_TAG, Constants.ENEMY_TAG, Constants.CAR_TAG, Constants.ENEMY_TAG, Constants.CAR_TAG];
        var f = new TrafficFixture((scene, ride) =>
        {
            ride.itemsPrefabs = MakeTemplates(scene, 2);
            ride.maxSpawnItem = 3;
            for (var i = 0; i < tags.Length; i++) ride.carsPrefabs.Add(TrafficFixture.Vehicle(scene, "v" + i, tags[i], active: false));
        }, seed: 3);
        var items = new List<(string, float, float)>();
        foreach (var item in f.Ride.items) items.Add((item.Name, item.Transform.Position.X, item.Transform.Position.Z));
        // An exact match makes this sensitive to the number and order of random draws: one draw
        // more or less during placement can shift everything after it.
        Assert.Equal(Seed3Items, items);
        var cars = new List<(string, int, float, bool, bool)>();
        foreach (var car in f.Ride.cars) cars.Add((car.Owner.Name, car.positionX, car.Transform.Position.Z, car.isIdle, car.isDirection));
        Assert.Equal(Seed3Vehicles, cars);
        Assert.All(f.Ride.cars, c => Assert.Equal((c.positionX * Constants.itemRandomRankx, 0f, 0f), (c.Transform.Position.X, c.Transform.Position.Y, c.Speed)));
    }

    [Fact]
    public void Recycled_vehicles_go_20_to_29_beyond_the_last_placed_and_roll_only_for_their_tags()
    {
        string[] tags = [Constants.CAR_TAG, Constants.CONTAINER_TAG, Constants.ENEMY_TAG];
        var f = new TrafficFixture((scene, ride) =>
        {
            // Lengths are 4, 7 and 10 in step with the three tags, so a gap measured from the
            // centre instead of the marker would show up.
            for (var i = 0; i < 12; i++) ride.carsPrefabs.Add(TrafficFixture.Vehicle(scene, "v" + i, tags[i % 3], 4 + i % 3 * 3, active: false));
        });
        var ride = f.Ride;
        // A recycled vehicle takes its speed from the game state; outside play it gets zero, which
        // keeps the line still while gaps are measured.
        ride.gameState = GameState.LOSE;
        var last = ride.cars[^1];
        var gaps = new List<int>();
        var rolls = tags.ToDictionary(t => t, _ => (Idle: 0, Turns: 0));
        // Twelve vehicles recycled 50 times over give 200 rolls for each tag, enough for the rare
        // outcomes to turn up.
        for (var n = 0; n < 600; n++)
        {
            var car = ride.cars[n % ride.cars.Count];
            var from = last.GetStartPosition();
            car.ResetCar(false);
            gaps.Add((int)MathF.Round(Z(car) - from));
            // The gap must be a whole number; the tolerance only absorbs float rounding as
            // positions grow into the thousands.
            Assert.Equal(Z(car) - from, gaps[^1], 0.01f);
            Assert.Equal(0, car.Speed);
            Assert.False(car.isIdle && car.isDirection);
            var (idle, turns) = rolls[car.Owner.Tag];
            rolls[car.Owner.Tag] = (idle + (car.isIdle ? 1 : 0), turns + (car.isDirection ? 1 : 0));
            last = car;
        }
        // Both ends of the range must occur, so a narrower draw fails as well as a wider one.
        Assert.Equal((20, 29), (gaps.Min(), gaps.Max()));
        // Containers neither idle nor turn, enemies may only turn, and cars may do either, though
        // never both at once.
        Assert.Equal((0, 0), rolls[Constants.CONTAINER_TAG]);
        Assert.Equal(0, rolls[Constants.ENEMY_TAG].Idle);
        Assert.True(rolls[Constants.ENEMY_TAG].Turns > 0 && rolls[Constants.CAR_TAG].Idle > 0 && rolls[Constants.CAR_TAG].Turns > 0);
    }

    [Fact]
    public void A_vehicle_recycled_while_not_playing_stands_still_until_the_speed_is_set()
    {
        var f = new TrafficFixture((scene, ride) =>
        {
            for (var i = 0; i < 3; i++) ride.carsPrefabs.Add(TrafficFixture.Vehicle(scene, "v" + i, Constants.CAR_TAG, active: false));
        });
        var ride = f.Ride;
        ride.gameState = GameState.LOSE;
        var car = ride.cars[0];
        car.ResetCar(false);
        var z = Z(car);
        f.Seconds(2);
        Assert.Equal(z, Z(car));
        ride.SetSpeedCar(Constants.SPEED_CAR);
        f.Seconds(1);
        // One second at SPEED_CAR moves the vehicle about 20; half a unit allows for a frame more
        // or less.
        Assert.Equal(z + 20, Z(car), 0.5f);
        // In play the same reset hands out the driving speed at once, with no call to SetSpeedCar.
        ride.gameState = GameState.PLAYING;
        ride.cars[1].ResetCar(false);
        Assert.Equal(Constants.SPEED_CAR, ride.cars[1].Speed);
    }

    [Fact]
    public void Two_road_pieces_alternate_each_butted_against_the_other()
    {
        var f = new TrafficFixture((scene, ride) =>
        {
            ride.roads = [RoadPiece(scene, "Road0", 0), RoadPiece(scene, "Road1", 99.99f)];
        });
        var ride = f.Ride;
        // Pieces are 100 long but set 99.99 apart, so they overlap by 0.01. The first call leaves
        // piece 1 at 99.99, the second puts piece 0 at 199.98, and so on, with INDEX_ROAD naming
        // the piece just placed.
        for (var n = 1; n <= 6; n++)
        {
            ride.ResetRoad();
            Assert.Equal(n % 2, Constants.INDEX_ROAD);
            Assert.Equal(n * 99.99f, ride.roads[n % 2].Transform.Position.Z, 0.01f);
            Assert.Equal((n - 1) * 99.99f, ride.roads[(n + 1) % 2].Transform.Position.Z, 0.01f);
        }
    }

    /// <summary>
    /// The start marker lies at the piece's origin and the end marker 100 ahead, which sets the
    /// spacing.
    /// </summary>
    private static SceneObject RoadPiece(Scene scene, string name, float z)
    {
        var piece = scene.Create(name);
        piece.Transform.Position = new Vector3(0, 0, z);
        var road = piece.AddComponent<Road>();
        road.start = scene.Create("start", piece).Transform;
        road.end = scene.Create("end", piece).Transform;
        road.end.LocalPosition = new Vector3(0, 0, 100);
        return piece;
    }

    [Fact]
    public void The_road_ring_keeps_road_ahead_of_the_rider_lap_after_lap()
    {
        var f = new RideFixture();
        var ride = f.Ride;
        // Moves the traffic far off the road, so the ride survives 40 s while contacts stay on for
        // the road ring.
        foreach (var car in ride.cars) car.Transform.Position = car.Transform.Position with { X = 100 };
        f.UntilPlaying();
        f.Input.Hold();
        for (var i = 0; i < f.Frames(40); i++)
        {
            f.Host.RunFrame();
            // A point 80 ahead must lie on some piece in every frame, so a piece moved too late or
            // too far leaves a hole that fails here.
            var ahead = ride.thisTransform!.Position.Z + 80;
            Assert.Contains(ride.roads, r => r.Transform.Position.Z <= ahead && ahead <= r.Transform.Position.Z + PlayRoad.RoadPieceLength);
        }
        Assert.Equal(GameState.PLAYING, ride.gameState);
        // More than two full rings must have been covered, so every piece has had to be reused.
        Assert.True(ride.thisTransform!.Position.Z > 2 * ride.roads.Length * PlayRoad.RoadPieceLength);
    }

    /// <summary>
    /// The limit is a float and a started unit counts as a whole pick-up, so 20.5 gives 21.
    /// </summary>
    [Theory]
    [InlineData(20f, 20)]
    [InlineData(20.5f, 21)]
    public void Pickups_never_start_with_template_0_never_repeat_a_template_and_lie_100_to_199_apart(float maxSpawnItem, int count)
    {
        var f = new TrafficFixture((scene, ride) =>
        {
            ride.itemsPrefabs = MakeTemplates(scene, 3);
            ride.itemParent = scene.Create("Items").Transform;
            ride.maxSpawnItem = maxSpawnItem;
        });
        var items = f.Ride.items;
        Assert.Equal(count, items.Count);
        Assert.NotEqual("item01(Clone)", items[0].Name);
        Assert.Equal(500, items[0].Transform.Position.Z);
        for (var i = 0; i < count; i++)
        {
            var p = items[i].Transform.Position;
            Assert.Equal(f.Ride.itemParent, items[i].Transform.Parent);
            // Pick-ups lie at whole x values from -4 to 3 and one unit above the road.
            Assert.True(p.X is >= -4 and <= 3 && p.X == MathF.Round(p.X) && p.Y == 1);
            if (i == 0) continue;
            Assert.NotEqual(items[i - 1].Name, items[i].Name);
            Assert.InRange(p.Z - items[i - 1].Transform.Position.Z, 100, 199);
        }
        var lastZ = items[^1].Transform.Position.Z;
        // Recycling the first pick-up must place it beyond the last one, not beyond its own old
        // position.
        f.Ride.SpawnItem(items[0]);
        Assert.InRange(items[0].Transform.Position.Z - lastZ, 100, 199);
        Assert.Equal(1, items[0].Transform.Position.Y);
    }

    /// <summary>
    /// With one template the no-repeat rule cannot be met, so that template is used for all 20;
    /// with none, nothing is placed. Both cases must finish and log a line.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(0, 0)]
    public void Too_few_pickup_templates_give_a_log_line_instead_of_an_endless_draw(int templates, int count)
    {
        // Announced before the fixture is built, because the line is logged while the scene loads.
        LogWatch.Expect("pick-up template");
        var f = new TrafficFixture((scene, ride) => ride.itemsPrefabs = MakeTemplates(scene, templates));
        Assert.Equal(count, f.Ride.items.Count);
        Assert.All(f.Ride.items, item => Assert.Equal("item01(Clone)", item.Name));
        Assert.True(f.Engine.Log.Contains("pick-up template"));
    }

    [Fact]
    public void The_continue_popup_stops_every_vehicle_where_it_stands()
    {
        var f = new TrafficFixture((scene, ride) =>
        {
            for (var i = 0; i < 3; i++) ride.carsPrefabs.Add(TrafficFixture.Vehicle(scene, "v" + i, Constants.CAR_TAG, active: false));
            ride.warning = scene.Create("Warning");
        });
        var ride = f.Ride;
        ride.SetSpeedCar(Constants.SPEED_CAR);
        // One vehicle turning and one idling, so the stop has to clear those states as well as the
        // plain speed.
        ride.cars[0].isDirection = true;
        ride.cars[1].IdleCar();
        f.Seconds(0.5f);
        var before = ride.cars.Select(c => c.Transform.Position).ToList();
        ride.GetListPositionCar();
        f.Seconds(1);
        Assert.Equal(before, ride.cars.Select(c => c.Transform.Position));
        // positionX goes back to 0 although the vehicle stays where it is, so after this call it
        // no longer tells the lane.
        Assert.All(ride.cars, c => Assert.Equal((0, 0, false, false, false, false), (c.Speed, c.positionX, c.isDirection, c.isIdle, c.backLightLeft!.ActiveSelf, c.Owner.Require<BoxCollider>().AttachedBody is not null)));
        Assert.False(ride.warning!.ActiveSelf);
    }

    [Fact]
    public void The_same_seed_gives_the_same_ride()
    {
        // Marking the help as seen comes first, or the ride would wait for it to close. The touch
        // is then held for the rest of the script while the tilt changes, about a minute in all.
        const string script = "set is_help 1\nwait 2\ntouch hold\ntilt 0.25\nwait 15\ntilt -0.3\nwait 15\ntilt 0\nwait 30\nstate\n";
        var first = ScriptedRide(5, script);
        Assert.Equal(first, ScriptedRide(5, script));
        // A second seed must differ, which shows that the state output really depends on the
        // random layout.
        Assert.NotEqual(first, ScriptedRide(6, script));
        using var state = JsonDocument.Parse(first);
        var traffic = state.RootElement.GetProperty("traffic");
        Assert.True(traffic.GetArrayLength() >= 30);
        Assert.Equal(["lane", "speed", "tag", "x", "z"], traffic[0].EnumerateObject().Select(p => p.Name).Order());
    }

    /// <summary>
    /// Builds a new play scene per call and returns everything the console wrote. The game's fields
    /// are added before the script runs so that its state command can report them, and the zero
    /// result keeps a failed script from passing as two equal outputs.
    /// </summary>
    private static string ScriptedRide(int seed, string script)
    {
        var host = RideFixture.StartPlayScene(seed);
        var output = new StringWriter();
        var console = new AutomationConsole(host, host.Input, output);
        GameApp.AddConsoleFields(console, host.Engine);
        Assert.Equal(0, console.Run(new StringReader(script), TextWriter.Null));
        return output.ToString();
    }
}
