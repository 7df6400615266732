/*
 * Builds the traffic's cars, vans and trucks from boxes and wheels, in colours taken from fixed
 * tables. AddCars and AddTrucks append one finished Car per table entry to the caller's list. Each
 * builder first creates the vehicle with its outer size, then a model child whose mesh group takes
 * the fixed parts, and finally the lamps. Sizes are local to the vehicle: y = 0 is the ground, the
 * nose is at +half and the tail at -half.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

internal static partial class PlayTraffic
{
    private enum CarBody { Sedan, Hatchback, Van }

    private static readonly Color Glass = new(34, 44, 60);
    private static readonly Color Trim = new(52, 54, 60);
    private static readonly Color TailLamp = new(110, 20, 20);
    private static readonly Color HeadLamp = new(250, 246, 220);

    /// <summary>
    /// One car is built per entry, and the position in the table becomes the number in its name, so
    /// reordering renames cars.
    /// </summary>
    private static readonly (CarBody Shape, Color Paint)[] CarLooks =
    [
        (CarBody.Sedan, new Color(200, 34, 40)), (CarBody.Hatchback, new Color(236, 236, 232)), (CarBody.Van, new Color(250, 250, 246)),
        (CarBody.Sedan, new Color(170, 176, 184)), (CarBody.Hatchback, new Color(40, 96, 196)), (CarBody.Sedan, new Color(28, 30, 34)),
        (CarBody.Van, new Color(214, 170, 40)), (CarBody.Hatchback, new Color(236, 120, 30)), (CarBody.Sedan, new Color(30, 120, 110)),
        (CarBody.Sedan, new Color(110, 28, 44)), (CarBody.Van, new Color(120, 150, 90)), (CarBody.Hatchback, new Color(250, 210, 40)),
        (CarBody.Sedan, new Color(60, 70, 130)), (CarBody.Hatchback, new Color(140, 200, 226)), (CarBody.Van, new Color(90, 96, 104)),
        (CarBody.Sedan, new Color(230, 230, 236)), (CarBody.Hatchback, new Color(170, 40, 120)), (CarBody.Van, new Color(196, 60, 40)),
    ];

    private static readonly Color[] ContainerPaint =
    [
        new(206, 96, 34), new(40, 88, 160), new(46, 130, 80), new(176, 40, 40), new(150, 154, 160), new(226, 190, 50),
    ];

    private static void AddCars(Scene scene, Transform traffic, List<Car> into)
    {
        for (var i = 0; i < CarLooks.Length; i++)
        {
            var (shape, paint) = CarLooks[i];
            into.Add(shape switch
            {
                CarBody.Sedan => BuildCar(scene, traffic, "sedan" + i, paint, 4.4f, 1.45f, 2.2f, -0.25f),
                CarBody.Hatchback => BuildCar(scene, traffic, "hatchback" + i, paint, 3.8f, 1.5f, 2.0f, -0.55f),
                _ => BuildVan(scene, traffic, "van" + i, paint),
            });
        }
    }

    private static Car BuildCar(Scene scene, Transform traffic, string name, Color paint, float length, float height, float cabinLength, float cabinZ)
    {
        const float width = 1.8f;
        var car = NewVehicle(scene, traffic, name, Constants.CAR_TAG, new Vector3(width, height, length));
        var g = Model(scene, car);
        var half = length / 2;
        // The lower body's top is at 0.93, so the cabin fills what is left of the height: 0.52 for
        // a sedan 1.45 high.
        var cabinHeight = height - 0.93f;
        g.Part(Shape.Box, new Vector3(0, 0.62f, 0), new Vector3(width, 0.62f, length), paint);
        g.Part(Shape.Box, new Vector3(0, 0.93f + cabinHeight / 2, cabinZ), new Vector3(1.6f, cabinHeight, cabinLength), paint);
        // The glass is a band around the cabin, 0.01 proud on each side, so it shows through the
        // paint without separate windows.
        g.Part(Shape.Box, new Vector3(0, 0.96f + cabinHeight / 2, cabinZ), new Vector3(1.62f, cabinHeight * 0.62f, cabinLength + 0.02f), Glass);
        Bumpers(g, width, half, 0.38f);
        // Axles are measured from the ends, so they follow the length. A sedan has half = 2.2,
        // which puts them at 1.25 and -1.3.
        Axle(g, 0.82f, half - 0.95f, 0.66f);
        Axle(g, 0.82f, 0.9f - half, 0.66f);
        Lamps(scene, car, g, 0.62f, 0.78f, half);
        return car;
    }

    private static Car BuildVan(Scene scene, Transform traffic, string name, Color paint)
    {
        const float width = 1.9f, length = 5f, half = length / 2;
        var car = NewVehicle(scene, traffic, name, Constants.CAR_TAG, new Vector3(width, 2.1f, length));
        var g = Model(scene, car);
        g.Part(Shape.Box, new Vector3(0, 0.65f, 0), new Vector3(width, 0.7f, length), paint);
        // The upper body runs from z -2.5 to 1.6, leaving 0.9 of bonnet ahead of it.
        g.Part(Shape.Box, new Vector3(0, 1.55f, -0.45f), new Vector3(width, 1.1f, 4.1f), paint);
        // The windscreen straddles the upper body's front at 1.6. The next box, slightly wider
        // than the van, shows as the side windows.
        g.Part(Shape.Box, new Vector3(0, 1.62f, 1.61f), new Vector3(1.8f, 0.5f, 0.04f), Glass);
        g.Part(Shape.Box, new Vector3(0, 1.62f, 1.05f), new Vector3(1.92f, 0.46f, 1.0f), Glass);
        Bumpers(g, width, half, 0.4f);
        Axle(g, 0.86f, half - 1.0f, 0.72f);
        Axle(g, 0.86f, 1.0f - half, 0.72f);
        Lamps(scene, car, g, 0.72f, 0.95f, half);
        return car;
    }

    private static void AddTrucks(Scene scene, Transform traffic, List<Car> into)
    {
        for (var i = 0; i < ContainerPaint.Length; i++) into.Add(BuildTruck(scene, traffic, "container" + i, ContainerPaint[i], i));
    }

    private static Car BuildTruck(Scene scene, Transform traffic, string name, Color box, int index)
    {
        const float width = 2.45f, length = 11.5f, half = length / 2;
        var car = NewVehicle(scene, traffic, name, Constants.CONTAINER_TAG, new Vector3(width, 3.7f, length));
        var g = Model(scene, car);
        // Cabs alternate between light and dark by index, whatever the container's colour.
        var cab = index % 2 == 0 ? new Color(236, 236, 232) : new Color(60, 64, 76);
        g.Part(Shape.Box, new Vector3(0, 0.75f, 0), new Vector3(2.0f, 0.4f, 11.2f), Trim);
        g.Part(Shape.Box, new Vector3(0, 1.6f, half - 1.2f), new Vector3(2.3f, 2.3f, 2.3f), cab);
        g.Part(Shape.Box, new Vector3(0, 2.15f, half - 0.03f), new Vector3(2.1f, 0.8f, 0.05f), Glass);
        // The container spans z -5.6 to 3.0 and the cab starts at 3.4, which leaves a gap of 0.4
        // between them.
        g.Part(Shape.Box, new Vector3(0, 2.35f, -1.3f), new Vector3(width, 2.7f, 8.6f), box);
        for (var k = 0; k < 7; k++)
        {
            // Seven ribs from -5.3 to 2.68, inside the container's length. They stand 0.02 out on
            // each side so the darker stripes are visible.
            var z = -5.3f + k * 1.33f;
            g.Part(Shape.Box, new Vector3(0, 2.35f, z), new Vector3(width + 0.04f, 2.6f, 0.1f), Darker(box));
        }
        Axle(g, 1.0f, half - 1.4f, 1.0f);
        // The two rear axles are 1.1 apart with wheels 1.0 across, so the tyres do not touch.
        Axle(g, 1.0f, 2.7f - half, 1.0f);
        Axle(g, 1.0f, 1.6f - half, 1.0f);
        Lamps(scene, car, g, 0.95f, 0.9f, half);
        return car;
    }

    /// <summary>The body's fixed parts draw from one group; the tail lamps stay objects, as the night finds and lights them.</summary>
    private static MeshGroup Model(Scene scene, Car car)
    {
        var model = scene.Create("model", car.Transform);
        // The animator sits on the model child, apart from the car's own transform, and the car
        // keeps a reference to it.
        var animator = model.AddComponent<Animator>();
        animator.Play("drive");
        car.carAnimator = animator;
        return model.AddComponent<MeshGroup>();
    }

    private static void Bumpers(MeshGroup g, float width, float half, float y)
    {
        // Each bumper is centred on the end of the body, so half of its depth, 0.07, sticks out.
        g.Part(Shape.Box, new Vector3(0, y, half), new Vector3(width + 0.04f, 0.2f, 0.14f), Trim);
        g.Part(Shape.Box, new Vector3(0, y, -half), new Vector3(width + 0.04f, 0.2f, 0.14f), Trim);
    }

    private static void Axle(MeshGroup g, float x, float z, float diameter)
    {
        // The centre is one radius up, so the tyre rests on the road at y = 0.
        var y = diameter / 2;
        g.Wheel(new Vector3(-x, y, z), diameter, 0.26f, Palette.Tyre);
        g.Wheel(new Vector3(x, y, z), diameter, 0.26f, Palette.Tyre);
    }

    private static void Lamps(Scene scene, Car car, MeshGroup g, float x, float y, float half)
    {
        var lamp = new Vector3(0.34f, 0.14f, 0.04f);
        var m = g.Transform;
        g.Glow(Shape.Box, new Vector3(-x, y, half + 0.01f), lamp, HeadLamp);
        g.Glow(Shape.Box, new Vector3(x, y, half + 0.01f), lamp, HeadLamp);
        // The names must keep starting with "tail", and each lamp needs its own renderer:
        // PlaySurroundings.CollectTails searches for both. The headlamps can go in the group
        // because nothing looks them up.
        Primitives.Part(scene, "tailLeft", m, Shape.Box, new Vector3(-x, y, -half - 0.01f), lamp, TailLamp);
        Primitives.Part(scene, "tailRight", m, Shape.Box, new Vector3(x, y, -half - 0.01f), lamp, TailLamp);
        // Set 0.03 further back than the tail lamps and 0.04 larger in width and height, so these
        // cover them instead of sharing their plane.
        RearLights(scene, car, x, y, -half - 0.04f, lamp + new Vector3(0.04f, 0.04f, 0));
    }

    /// <summary>
    /// The casts drop the fraction, so 206 becomes 160. A factor below 1 keeps the result within a
    /// byte.
    /// </summary>
    private static Color Darker(Color c) => new((byte)(c.R * 0.78f), (byte)(c.G * 0.78f), (byte)(c.B * 0.78f));
}
