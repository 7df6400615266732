/*
 * Lays the play scene's road as a row of pieces and hands them to the ride controller through
 * ride.roads. Build must run before the scenery is built, because PlayScenery walks ride.roads and
 * looks up each piece's verges by their names. Everything in a piece is placed from its start,
 * with z running from 0 to RoadPieceLength, so moving the piece's transform carries it all.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>The road: pieces laid end to end with their lines, verges and barriers, and the zone at each piece's start.</summary>
internal static class PlayRoad
{
    public const float RoadPieceLength = 100f;
    public const float LaneMarkingX = 1.85f;
    public const float BarrierX = 6.9f;
    private const int RoadPieces = 3;
    private const float RoadStartZ = -4f;
    private const float DashLength = 4f;
    private const float DashPeriod = 12.5f;

    /// <summary>Road pieces laid end to end in ring order, butted as the ring moves them (0.01 overlap).</summary>
    public static void Build(Scene scene, GameController ride)
    {
        var root = scene.Create("Roads");
        var pieces = new SceneObject[RoadPieces];
        for (var i = 0; i < RoadPieces; i++)
        {
            // The starts fall at -4, 95.99 and 195.98: each piece begins 0.01 before the last one
            // ends, so no crack opens at the seam.
            var z = RoadStartZ + i * (RoadPieceLength - 0.01f);
            pieces[i] = BuildRoadPiece(scene, root.Transform, i, z);
        }
        ride.roads = pieces;
    }

    private static SceneObject BuildRoadPiece(Scene scene, Transform parent, int index, float z)
    {
        var piece = Primitives.Empty(scene, "Road" + index, parent, new Vector3(0, 0, z));
        var p = piece.Transform;
        var mid = RoadPieceLength / 2;
        var road = piece.AddComponent<Road>();
        road.start = Primitives.Empty(scene, "start", p, Vector3.Zero).Transform;
        road.end = Primitives.Empty(scene, "end", p, new Vector3(0, 0, RoadPieceLength)).Transform;
        // The surface, its paint and the rails' tops: fixed, so one group; the verges change colour, the barriers collide.
        var surface = piece.AddComponent<MeshGroup>();
        // Heights keep flat surfaces from sharing a plane and flickering: asphalt at 0, paint at
        // 0.01, verges at -0.02.
        surface.Part(Shape.Plane, new Vector3(0, 0, mid), new Vector3(13.4f, 1, RoadPieceLength), Palette.Asphalt);
        for (var s = -1; s <= 1; s += 2)
        {
            var side = s < 0 ? "Left" : "Right";
            surface.Part(Shape.Plane, new Vector3(s * 5.6f, 0.01f, mid), new Vector3(0.16f, 1, RoadPieceLength), Palette.Paint);
            Primitives.Part(scene, "verge" + side, p, Shape.Plane, new Vector3(s * 24f, -0.02f, mid), new Vector3(34f, 1, RoadPieceLength), Palette.Grass);
            BuildBarrier(scene, p, surface, s, side, mid);
            BuildDashes(surface, s * LaneMarkingX);
        }
        // A box 1 deep across the road near the piece's start, from z 4.5 to 5.5 and from the
        // ground up to 4.
        var zone = Primitives.Empty(scene, Constants.OBSTACLES_ROAD_TAG, p, new Vector3(0, 2, 5));
        zone.Tag = Constants.OBSTACLES_ROAD_TAG;
        zone.AddComponent<BoxCollider>().Size = new Vector3(14, 4, 1);
        return piece;
    }

    private static void BuildBarrier(Scene scene, Transform piece, MeshGroup surface, int s, string side, float mid)
    {
        var barrier = Primitives.Part(scene, "barrier" + side, piece, Shape.Box, new Vector3(s * BarrierX, 0.4f, mid), new Vector3(0.3f, 0.8f, RoadPieceLength), Palette.Rail);
        barrier.Tag = Constants.OBSTACLES_ROAD_BORDER;
        barrier.AddComponent<BoxCollider>();
        // The cap's underside is at 0.79 and the barrier's top at 0.8, so they overlap slightly
        // and leave no gap.
        surface.Part(Shape.Box, new Vector3(s * (BarrierX + 0.05f), 0.86f, mid), new Vector3(0.36f, 0.14f, RoadPieceLength), Palette.RailTop);
    }

    private static void BuildDashes(MeshGroup surface, float x)
    {
        // 100 / 12.5 gives 8 dashes, centred from 6.25 to 93.75. Starting half a period in keeps
        // the rhythm over a seam: the next piece's first dash lies 12.49 further on.
        var count = (int)(RoadPieceLength / DashPeriod);
        for (var k = 0; k < count; k++)
        {
            var z = DashPeriod / 2 + k * DashPeriod;
            surface.Part(Shape.Plane, new Vector3(x, 0.01f, z), new Vector3(0.16f, 1, DashLength), Palette.Paint);
        }
    }
}
