/*
 * Gives each road piece two interchangeable roadsides, trees and buildings, and packs their
 * renderers into a Roadside that can be switched without building anything. The buildings start
 * disabled, so a new piece shows its trees. Their window faces share one texture per scene, made
 * from a picture drawn once in code.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

internal static partial class PlayScenery
{
    private const int WindowColumns = 4;
    private const int WindowRows = 6;
    private const int WindowCell = 8;

    private static readonly Color Pavement = new(112, 112, 116);
    private static readonly Color[] Walls = [new(150, 138, 128), new(104, 116, 132), new(170, 160, 140), new(92, 96, 104)];

    /// <summary>Drawn once; every scene's window texture shares it.</summary>
    private static readonly byte[] WindowPicture = DrawWindows();

    /// <summary>The piece's trees and, hidden until the ring lays the piece in the city, as many buildings in their place.</summary>
    private static Roadside BuildRoadside(Scene scene, Transform piece, int index, Texture windows)
    {
        var trees = new List<MeshRenderer>();
        BuildTrees(scene, piece, index, trees);
        var city = new List<MeshRenderer>();
        var lit = new List<MeshRenderer>();
        BuildBuildings(scene, piece, index, windows, city, lit);
        // The window faces are in this list as well as in lit, so one pass hides walls and windows
        // together.
        foreach (var part in city) part.Enabled = false;
        return new Roadside
        {
            piece = piece,
            length = PlayRoad.RoadPieceLength,
            fields = [.. trees],
            city = [.. city],
            windows = [.. lit],
            verges = [Verge(piece, "vergeLeft"), Verge(piece, "vergeRight")],
            grass = Palette.Grass,
            pavement = Pavement,
        };
    }

    /// <summary>
    /// Depends on the names PlayRoad gives the verges; a renamed verge makes Find come back empty
    /// and this line throw.
    /// </summary>
    private static MeshRenderer Verge(Transform piece, string name) => piece.Find(name)!.Owner.Require<MeshRenderer>();

    /// <summary>Two blocks on each side, of staggered height, with a face of windows toward the road.</summary>
    private static void BuildBuildings(Scene scene, Transform piece, int index, Texture windows, List<MeshRenderer> parts, List<MeshRenderer> lit)
    {
        for (var s = -1; s <= 1; s += 2)
        {
            for (var k = 0; k < 2; k++)
            {
                // One number varies the size and colour by side, row and piece. With index 0, the
                // left block at k = 0 has n = 0: 9 wide, 13 high, 18 deep.
                var n = k * 2 + (s > 0 ? 1 : 0) + index;
                var width = 9f + 3f * (n % 3);
                var height = 8f + 5f * ((n + 1) % 4);
                var depth = 18f + 6f * (n % 2);
                // Adding half the width keeps the wall facing the road at 11 from the centre line,
                // however wide the block is.
                var x = s * (11f + width / 2);
                var z = 22f + k * 48f + index * 5f;
                var wall = Primitives.Part(scene, "building" + k, piece, Shape.Box, new Vector3(x, height / 2, z), new Vector3(width, height, depth), Walls[n % Walls.Length]);
                parts.Add(wall.Require<MeshRenderer>());
                // A thin slab just proud of that wall, reaching from 15% to 95% of the building's
                // height.
                var face = Primitives.Glow(scene, "windows" + k, piece, Shape.Box, new Vector3(x - s * (width / 2 + 0.02f), height * 0.55f, z), new Vector3(0.04f, height * 0.8f, depth * 0.86f), Color.White);
                var renderer = face.Require<MeshRenderer>();
                renderer.Material.MainTexture = windows;
                parts.Add(renderer);
                lit.Add(renderer);
            }
        }
    }

    private static Texture WindowTexture(Scene scene) =>
        new("windows", WindowColumns * WindowCell, WindowRows * WindowCell, WindowPicture, scene);

    /// <summary>A grid of window panes with their frames: white, so the glass takes the colour of the hour.</summary>
    private static byte[] DrawWindows()
    {
        var width = WindowColumns * WindowCell;
        var height = WindowRows * WindowCell;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Within each 8 by 8 cell the pane covers x 2 to 6 and y 2 to 5; the rest is
                // frame.
                var pane = x % WindowCell is > 1 and < 7 && y % WindowCell is > 1 and < 6;
                // The cell's column and row decide this, so a whole pane is dark or lit. Column 1,
                // row 1 gives 10 and is dark; column 1, row 0 gives 7 and is lit. Five of the 24
                // panes come out dark.
                var dark = (x / WindowCell * 7 + y / WindowCell * 3) % 5 == 0;
                var v = (byte)(pane ? (dark ? 70 : 255) : 40);
                // Four bytes a pixel, row after row, with the last byte opaque.
                var i = (y * width + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }
}
