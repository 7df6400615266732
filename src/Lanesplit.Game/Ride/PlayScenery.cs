/*
 * Dresses each road piece with its scenery, parented to the piece so that it moves along with it.
 * Build needs ride.roads filled first, and returns one Roadside per piece in the same order, which
 * PlayScene passes on to PlaySurroundings. Lamps, balloons, birds and the billboard get components
 * that animate them, while the trees go into the Roadside so they can give way to buildings. The
 * billboard's pictures are computed once as bytes and wrapped in new textures for each scene.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// The roadside scenery: trees or a city edge, warning lamps, balloons, birds and the billboard. It rides on the road
/// pieces, so the ring carries it forward with them.
/// </summary>
internal static partial class PlayScenery
{
    private const int BoardWidth = 64;
    private const int BoardHeight = 32;
    /// <summary>
    /// In pixels. It divides by 3 exactly, so the chevrons step a whole 8 pixels per frame.
    /// </summary>
    private const int ChevronPeriod = 24;
    private const int BoardFrames = 4;

    private static readonly Color Amber = new(255, 168, 20);
    private static readonly Color[] Envelopes = [new(232, 48, 60), new(250, 196, 30), new(40, 120, 230)];

    /// <summary>The same pictures every build: drawn once, and each scene's textures share them (nothing writes to them).</summary>
    private static readonly byte[][] BoardPictures = DrawBoardFrames();

    /// <summary>The scenery of each piece, with its two roadsides for the surroundings to switch.</summary>
    public static Roadside[] Build(Scene scene, GameController ride)
    {
        var roadsides = new Roadside[ride.roads.Length];
        var windows = WindowTexture(scene);
        for (var i = 0; i < ride.roads.Length; i++)
        {
            var piece = ride.roads[i].Transform;
            // The balloon goes to the right on even pieces and to the left on odd ones, with the
            // birds on the opposite side.
            var side = i % 2 == 0 ? 1 : -1;
            roadsides[i] = BuildRoadside(scene, piece, i, windows);
            BuildLamps(scene, piece);
            BuildBalloon(scene, piece, new Vector3(side * 17, 15, 55), Envelopes[i % Envelopes.Length]);
            BuildBirds(scene, piece, new Vector3(-side * 7, 10, 30 + 10 * i));
            // Only the first piece carries the billboard, so it comes round once for each full
            // turn of the ring.
            if (i == 0) BuildBillboard(scene, piece);
        }
        return roadsides;
    }

    /// <summary>Two trees on each verge, staggered by the piece's index so the pieces do not repeat.</summary>
    private static void BuildTrees(Scene scene, Transform piece, int index, List<MeshRenderer> parts)
    {
        for (var s = -1; s <= 1; s += 2)
        {
            var side = s < 0 ? "Left" : "Right";
            for (var k = 0; k < 2; k++)
            {
                // Trees stand 10 or 17 from the centre line. On piece 0 the first is at 10 and the
                // second at 17; on piece 1 they swap.
                var x = s * (10f + 7f * ((k + index) % 2));
                var z = 20f + k * 50f + index * 7f;
                // Trunks are 2.4, 3.2 or 4.0 high; the side enters the sum so that facing trees
                // differ.
                var height = 2.4f + 0.8f * ((k + index + (s > 0 ? 1 : 0)) % 3);
                parts.Add(Primitives.Part(scene, "trunk" + side + k, piece, Shape.Cylinder, new Vector3(x, height / 2, z), new Vector3(0.4f, height, 0.4f), Palette.TreeTrunk).Require<MeshRenderer>());
                // The crown's centre is 1.1 above the trunk's top and its half height is 1.5, so
                // it covers the top of the trunk.
                parts.Add(Primitives.Part(scene, "crown" + side + k, piece, Shape.Sphere, new Vector3(x, height + 1.1f, z), new Vector3(2.8f, 3.0f, 2.8f), Palette.TreeCrown).Require<MeshRenderer>());
            }
        }
    }

    /// <summary>Blinking warning lamps on posts along both barriers.</summary>
    private static void BuildLamps(Scene scene, Transform piece)
    {
        for (var s = -1; s <= 1; s += 2)
        {
            for (var k = 0; k < 4; k++)
            {
                // Lamps stand at 12.5, 37.5, 62.5 and 87.5. The half step at each end keeps them
                // about 25 apart across a seam too.
                var at = new Vector3(s * PlayRoad.BarrierX, 0, 12.5f + 25 * k);
                // The post begins at 0.85, inside the rail's cap, which ends at 0.93, so it does
                // not appear to float.
                Primitives.Part(scene, "lampPost", piece, Shape.Box, at + new Vector3(0, 1.05f, 0), new Vector3(0.1f, 0.4f, 0.1f), new Color(40, 40, 46));
                var lamp = Primitives.Glow(scene, "warningLamp", piece, Shape.Sphere, at + new Vector3(0, 1.34f, 0), new Vector3(0.26f), Amber);
                lamp.AddComponent<BackLightController>();
            }
        }
    }

    private static void BuildBalloon(Scene scene, Transform piece, Vector3 at, Color envelope)
    {
        var balloon = Primitives.Empty(scene, "balloon", piece, at);
        var b = balloon.Transform;
        Primitives.Part(scene, "envelope", b, Shape.Sphere, new Vector3(0, 2.2f, 0), new Vector3(3.4f, 4f, 3.4f), envelope);
        // Slightly wider than the envelope, 3.46 against 3.4, so the band shows outside it.
        Primitives.Part(scene, "stripe", b, Shape.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(3.46f, 0.5f, 3.46f), Color.White);
        Primitives.Part(scene, "basket", b, Shape.Box, new Vector3(0, -0.6f, 0), new Vector3(0.8f, 0.6f, 0.8f), new Color(130, 86, 44));
        for (var s = -1; s <= 1; s += 2)
        {
            Primitives.Part(scene, "rope", b, Shape.Box, new Vector3(s * 0.38f, 0.1f, 0), new Vector3(0.04f, 1.1f, 0.04f), new Color(60, 50, 40));
        }
        // The motion component sits on the empty parent, so envelope, basket and ropes move as
        // one.
        var drift = balloon.AddComponent<MoveAndRoration>();
        drift.moveSpeed = 0.8f;
        drift.turnSpeed = 12;
    }

    /// <summary>A small flock: the birds sit off the turning centre, so the flock circles while it drifts.</summary>
    private static void BuildBirds(Scene scene, Transform piece, Vector3 at)
    {
        var flock = Primitives.Empty(scene, "birds", piece, at);
        Vector3[] offsets = [new(2.6f, 0, 0), new(-1.6f, 0.5f, 1.8f), new(-0.8f, -0.4f, -2.2f)];
        for (var k = 0; k < offsets.Length; k++)
        {
            var bird = Primitives.Empty(scene, "bird" + k, flock.Transform, offsets[k]);
            var dark = new Color(36, 38, 48);
            Primitives.Part(scene, "body", bird.Transform, Shape.Box, Vector3.Zero, new Vector3(0.16f, 0.12f, 0.5f), dark);
            // The two wings roll by opposite angles, 22 and -22, to mirror each other about the
            // body.
            Primitives.Part(scene, "wingLeft", bird.Transform, Shape.Box, new Vector3(-0.36f, 0.1f, 0), new Vector3(0.7f, 0.04f, 0.24f), dark, new Vector3(0, 0, 22));
            Primitives.Part(scene, "wingRight", bird.Transform, Shape.Box, new Vector3(0.36f, 0.1f, 0), new Vector3(0.7f, 0.04f, 0.24f), dark, new Vector3(0, 0, -22));
        }
        var drift = flock.AddComponent<MoveAndRoration>();
        drift.moveSpeed = 1.5f;
        drift.turnSpeed = 45;
    }

    /// <summary>A roadside board whose chevrons run across it: a flip-book of frames made here, pixel by pixel.</summary>
    private static void BuildBillboard(Scene scene, Transform piece)
    {
        var board = Primitives.Empty(scene, "billboard", piece, new Vector3(10.5f, 0, 70));
        board.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        var b = board.Transform;
        for (var s = -1; s <= 1; s += 2)
        {
            // The legs end at a height of 4, just where the screen begins, so they do not cross
            // the picture.
            Primitives.Part(scene, "leg", b, Shape.Box, new Vector3(s * 2.4f, 2, 0.05f), new Vector3(0.2f, 4, 0.2f), new Color(90, 92, 98));
        }
        Primitives.Part(scene, "frame", b, Shape.Box, new Vector3(0, 5.5f, 0.08f), new Vector3(6.4f, 3.4f, 0.1f), new Color(50, 52, 58));
        // The screen lies 0.03 in front of the frame's face, and its 6 by 3 size keeps the 2 to 1
        // shape of the 64 by 32 picture.
        var screen = Primitives.Glow(scene, "screen", b, Shape.Quad, new Vector3(0, 5.5f, 0), new Vector3(6, 3, 1), Color.White);
        var frames = new Texture[BoardFrames];
        for (var f = 0; f < BoardFrames; f++) frames[f] = BoardFrame(scene, f);
        // Gives the screen a picture from the start, before the flip-book makes its first change.
        screen.Require<MeshRenderer>().Material.MainTexture = frames[0];
        var flip = screen.AddComponent<ChangeEffect>();
        flip.textures2D = frames;
        flip.time = 0.15f;
    }

    /// <summary>
    /// The frame number must be within BoardPictures, from 0 to BoardFrames - 1.
    /// </summary>
    private static Texture BoardFrame(Scene scene, int frame) =>
        new("billboard" + frame, BoardWidth, BoardHeight, BoardPictures[frame], scene);

    /// <summary>
    /// Runs from a static field's initializer, so it may rely on constants but not on static fields
    /// of the class's other part, whose order of initialization is not defined.
    /// </summary>
    private static byte[][] DrawBoardFrames()
    {
        var frames = new byte[BoardFrames][];
        for (var f = 0; f < BoardFrames; f++) frames[f] = DrawBoardFrame(f);
        return frames;
    }

    /// <summary>Chevrons moved on by a third of their period each frame, so frames 0 to 2 loop seamlessly.</summary>
    private static byte[] DrawBoardFrame(int frame)
    {
        var pixels = new byte[BoardWidth * BoardHeight * 4];
        // Multiplying before dividing keeps the step exact: frame 1 shifts by 8 pixels and frame 2
        // by 16.
        var shift = frame * ChevronPeriod / 3;
        for (var y = 0; y < BoardHeight; y++)
        {
            for (var x = 0; x < BoardWidth; x++)
            {
                var color = BoardPixel(x, y, shift);
                var i = (y * BoardWidth + x) * 4;
                pixels[i] = color.R;
                pixels[i + 1] = color.G;
                pixels[i + 2] = color.B;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    private static Color BoardPixel(int x, int y, int shift)
    {
        // The border is tested first, so the two outermost pixels on each edge stay yellow
        // whatever the shift.
        if (x < 2 || y < 2 || x >= BoardWidth - 2 || y >= BoardHeight - 2) return new Color(250, 200, 30);
        // Distance from the middle row. Adding it to x below bends each stripe back equally above
        // and below, which makes an arrowhead pointing to greater x.
        var v = Math.Abs(y - BoardHeight / 2);
        if (v > 11) return new Color(18, 22, 58);
        // The remainder of a negative number is negative in C#, so a period is added and the
        // remainder taken again. With x = 2, shift = 16 and v = 0, -14 becomes 10, which is
        // background; x = 20 gives 4, which is chevron.
        var u = ((x - shift + v) % ChevronPeriod + ChevronPeriod) % ChevronPeriod;
        return u < 6 ? new Color(255, 120, 24) : new Color(18, 22, 58);
    }
}
