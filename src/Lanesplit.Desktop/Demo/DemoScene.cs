/*
 * Registers the demo scene and builds its world from primitive shapes: rider, camera, road, cars
 * and a sign, with the HUD added by BuildHud. Load hands Build to the engine's scene list, and
 * Build creates a DemoMotion, then stores in it the transforms that must move. Each builder makes
 * a parent object and places its parts relative to it, so moving the returned transform moves the
 * whole model. Forward is +z, one lane is 3.7 wide and the ground lies at y 0.
 */
using System.Numerics;
using Lanesplit.Platform;
using static Lanesplit.Platform.Primitives;

namespace Lanesplit.Desktop;

/// <summary>
/// The window's own test scene (<c>--demo</c>): a rider on a moving road through traffic, trees, a textured sign,
/// an effect and 3D text, under a canvas of 20-odd labels whose numbers change every frame. It exercises every path
/// of the renderer and is what the window benchmark measures.
/// </summary>
internal static partial class DemoScene
{
    public const string Name = "WindowDemo";
    /// <summary>
    /// Shared with DemoMotion.Wrap, which moves a passed piece by PieceLength * Pieces; the road
    /// stays unbroken only while the pieces are built at this spacing and in this number.
    /// </summary>
    public const float PieceLength = 100f;
    public const int Pieces = 3;

    private static readonly Color Asphalt = Palette.Asphalt;
    private static readonly Color Paint = Palette.Paint;
    private static readonly Color Grass = Palette.Grass;
    private static readonly Color Rail = Palette.Rail;

    public static void Load(Engine engine)
    {
        // The check lets Load be called again for the same engine without registering the name
        // twice.
        if (!engine.Scenes.IsRegistered(Name)) engine.Scenes.Register(Name, Build);
        engine.Scenes.Load(Name);
    }

    private static void Build(Scene scene)
    {
        var motion = scene.Create("DemoMotion").AddComponent<DemoMotion>();
        // The rig must be assigned before the component's OnFirstRun, which searches it for
        // "racer" and does not look again.
        motion.rig = BuildRider(scene);
        motion.camera = BuildCamera(scene);
        // The pieces start at -30, 70 and 170, so the rider at 0 has road behind as well as ahead.
        for (var i = 0; i < Pieces; i++) motion.roads.Add(BuildRoadPiece(scene, i, -30f + i * PieceLength));
        for (var i = 0; i < 6; i++) motion.cars.Add(BuildCar(scene, i));
        BuildSign(scene);
        BuildHud(scene, motion);
    }

    private static Transform BuildCamera(Scene scene) => CameraPreset.Create(scene, Vector3.Zero).Transform;

    /// <summary>
    /// Returns the rig, the parent of bike, racer, effect, shadow and text, so DemoMotion sways and
    /// leans them together. Bike and racer have separate animators, which lets the racer attack
    /// while the bike keeps its own state.
    /// </summary>
    private static Transform BuildRider(Scene scene)
    {
        var rig = Empty(scene, "Player", null, Vector3.Zero);
        var moto = Empty(scene, "moto", rig.Transform, Vector3.Zero);
        moto.AddComponent<Animator>().Play("move");
        var m = moto.Transform;
        var tyre = Palette.Tyre;
        var steel = Palette.Steel;
        var body = new Color(206, 40, 44);
        // Each wheel's centre height is half its diameter, so it touches the ground at y 0.
        Wheel(scene, m, new Vector3(0, 0.34f, 0.74f), 0.68f, 0.16f, tyre);
        Wheel(scene, m, new Vector3(0, 0.35f, -0.72f), 0.7f, 0.22f, tyre);
        // The hubs share the tyres' centres and are smaller but 0.02 wider; at equal width or less
        // they would be buried inside the tyres.
        Wheel(scene, m, new Vector3(0, 0.34f, 0.74f), 0.3f, 0.18f, steel);
        Wheel(scene, m, new Vector3(0, 0.35f, -0.72f), 0.32f, 0.24f, steel);
        Part(scene, "engine", m, Shape.Box, new Vector3(0, 0.45f, 0.06f), new Vector3(0.36f, 0.3f, 0.46f), steel);
        Part(scene, "tank", m, Shape.Box, new Vector3(0, 0.82f, 0.22f), new Vector3(0.42f, 0.24f, 0.56f), body);
        Part(scene, "seat", m, Shape.Box, new Vector3(0, 0.84f, -0.3f), new Vector3(0.32f, 0.1f, 0.6f), tyre);
        Part(scene, "tail", m, Shape.Box, new Vector3(0, 0.87f, -0.64f), new Vector3(0.28f, 0.14f, 0.36f), body);
        Part(scene, "fairing", m, Shape.Box, new Vector3(0, 0.84f, 0.6f), new Vector3(0.5f, 0.46f, 0.42f), body, new Vector3(-25, 0, 0));
        Part(scene, "fork", m, Shape.Box, new Vector3(0, 0.66f, 0.62f), new Vector3(0.2f, 0.64f, 0.06f), steel, new Vector3(-20, 0, 0));
        Part(scene, "bars", m, Shape.Box, new Vector3(0, 1.02f, 0.5f), new Vector3(0.74f, 0.05f, 0.05f), tyre);
        // A cylinder's length is its y scale, so the 90-degree turn about x lays the 0.62 pipe
        // along the bike, ending at z -0.77.
        Part(scene, "exhaust", m, Shape.Cylinder, new Vector3(0.22f, 0.38f, -0.46f), new Vector3(0.12f, 0.62f, 0.12f), steel, new Vector3(90, 0, 0));
        Glow(scene, m, Shape.Box, new Vector3(0, 0.89f, -0.83f), new Vector3(0.16f, 0.06f, 0.04f), Palette.Taillight);
        BuildRacer(scene, rig.Transform);
        // Shares the exhaust's x of 0.22 and sits 0.13 behind its end; move the two together.
        var effect = Empty(scene, "effect", rig.Transform, new Vector3(0.22f, 0.4f, -0.9f));
        var flame = effect.AddComponent<ParticleEffect>();
        flame.Color = Palette.Flame;
        flame.Size = 0.2f;
        flame.Spread = new Vector3(0.12f, 0.12f, 0.5f);
        // Raised above the asphalt at 0 and the markings at 0.01, because surfaces at one height
        // would flicker through each other.
        Part(scene, "shadow", rig.Transform, Shape.Plane, new Vector3(0, 0.02f, 0), new Vector3(1.0f, 1, 2.3f), new Color(0, 0, 0, 100));
        var coins = Empty(scene, "coinText", rig.Transform, new Vector3(0, 2.6f, 1.5f));
        var text = coins.AddComponent<Text3D>();
        text.Text = "+ 5";
        text.Color = new Color(255, 214, 60);
        text.CharacterSize = 0.45f;
        return rig.Transform;
    }

    private static void BuildRacer(Scene scene, Transform rig)
    {
        // DemoMotion finds this object by the name "racer"; under another name the attack pose
        // would not play.
        var racer = Empty(scene, "racer", rig, Vector3.Zero);
        racer.AddComponent<Animator>().Play("idle");
        var r = racer.Transform;
        var jacket = new Color(40, 44, 54);
        var jeans = Palette.Jeans;
        Part(scene, "hips", r, Shape.Box, new Vector3(0, 0.98f, -0.28f), new Vector3(0.38f, 0.22f, 0.3f), jeans);
        Part(scene, "torso", r, Shape.Box, new Vector3(0, 1.3f, -0.1f), new Vector3(0.44f, 0.6f, 0.28f), jacket, new Vector3(32, 0, 0));
        Part(scene, "helmet", r, Shape.Sphere, new Vector3(0, 1.72f, 0.1f), new Vector3(0.34f, 0.34f, 0.36f), new Color(240, 240, 244));
        Part(scene, "visor", r, Shape.Box, new Vector3(0, 1.73f, 0.26f), new Vector3(0.24f, 0.1f, 0.06f), Palette.Visor);
        // Runs for s = -1 and s = 1 to mirror the limbs: only the x offsets and the arm's turn
        // about y change sign.
        for (var s = -1; s <= 1; s += 2)
        {
            Part(scene, "arm", r, Shape.Box, new Vector3(s * 0.27f, 1.28f, 0.24f), new Vector3(0.12f, 0.12f, 0.66f), jacket, new Vector3(42, s * -6, 0));
            Part(scene, "thigh", r, Shape.Box, new Vector3(s * 0.18f, 0.94f, -0.05f), new Vector3(0.15f, 0.15f, 0.52f), jeans, new Vector3(8, 0, 0));
            Part(scene, "shin", r, Shape.Box, new Vector3(s * 0.21f, 0.68f, 0.16f), new Vector3(0.13f, 0.46f, 0.13f), jeans, new Vector3(-18, 0, 0));
        }
    }

    /// <summary>
    /// The z given is the near end, not the middle: parts are centred at mid, so the piece covers z
    /// to z + 100. Wrap relies on this when it adds PieceLength to find the far end.
    /// </summary>
    private static Transform BuildRoadPiece(Scene scene, int index, float z)
    {
        var piece = Empty(scene, "Road" + index, null, new Vector3(0, 0, z));
        var p = piece.Transform;
        var mid = PieceLength / 2;
        Part(scene, "asphalt", p, Shape.Plane, new Vector3(0, 0, mid), new Vector3(13.4f, 1, PieceLength), Asphalt);
        for (var s = -1; s <= 1; s += 2)
        {
            Part(scene, "edge", p, Shape.Plane, new Vector3(s * 5.6f, 0.01f, mid), new Vector3(0.16f, 1, PieceLength), Paint);
            Part(scene, "verge", p, Shape.Plane, new Vector3(s * 24f, -0.02f, mid), new Vector3(34f, 1, PieceLength), Grass);
            Part(scene, "barrier", p, Shape.Box, new Vector3(s * 6.9f, 0.4f, mid), new Vector3(0.3f, 0.8f, PieceLength), Rail);
            // Eight dashes 12.5 apart fill the 100 units exactly. The first is 6.25 from the near
            // end and the last 6.25 from the far end, so the rhythm carries on across joins. At x
            // 1.85, half a lane, they separate the three lanes.
            for (var k = 0; k < 8; k++) Part(scene, "dash", p, Shape.Plane, new Vector3(s * 1.85f, 0.01f, 6.25f + k * 12.5f), new Vector3(0.16f, 1, 4f), Paint);
            for (var k = 0; k < 2; k++)
            {
                // Piece and tree numbers vary the trees without randomness, so each build looks
                // the same. Piece 1, first tree, right side: x = 17, z = 27 within the piece and
                // height 2.4 + 0.8 * 2 = 4.
                var x = s * (10f + 7f * ((k + index) % 2));
                var tz = 20f + k * 50f + index * 7f;
                var height = 2.4f + 0.8f * ((k + index + (s > 0 ? 1 : 0)) % 3);
                Part(scene, "trunk", p, Shape.Cylinder, new Vector3(x, height / 2, tz), new Vector3(0.4f, height, 0.4f), Palette.TreeTrunk);
                // The crown is 3 high and centred 1.1 above the trunk's top, so it hides the top
                // 0.4 of the trunk.
                Part(scene, "crown", p, Shape.Sphere, new Vector3(x, height + 1.1f, tz), new Vector3(2.8f, 3.0f, 2.8f), Palette.TreeCrown);
            }
        }
        return p;
    }

    private static Transform BuildCar(Scene scene, int index)
    {
        Color[] paints = [new(40, 110, 200), new(230, 230, 226), new(250, 196, 40), new(60, 150, 90), new(150, 40, 160), new(30, 32, 36)];
        // Index 0, 1, 2 gives the lanes at -3.7, 0 and 3.7, then repeats; car 4 is in the middle
        // lane.
        var lane = (index % 3 - 1) * 3.7f;
        // Six cars stand at z 22 to 117. Their span of 95 has to stay below the 120 that Wrap
        // jumps, or a recycled car would land among the others.
        var car = Empty(scene, "car" + index, null, new Vector3(lane, 0, 22f + index * 19f));
        var c = car.Transform;
        var paint = paints[index % paints.Length];
        var tyre = Palette.Tyre;
        Part(scene, "body", c, Shape.Box, new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint);
        Part(scene, "cabin", c, Shape.Box, new Vector3(0, 1.22f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), paint);
        // Only 0.02 wider than the cabin but lower and shorter, so it shows as side windows framed
        // by paint.
        Part(scene, "glass", c, Shape.Box, new Vector3(0, 1.22f, -0.2f), new Vector3(1.62f, 0.4f, 2.0f), new Color(60, 80, 104));
        for (var s = -1; s <= 1; s += 2)
        {
            Wheel(scene, c, new Vector3(s * 0.86f, 0.36f, 1.35f), 0.72f, 0.26f, tyre);
            Wheel(scene, c, new Vector3(s * 0.86f, 0.36f, -1.35f), 0.72f, 0.26f, tyre);
            // Centred just behind the body's rear face at -2.1, so the light stands out from it
            // instead of being hidden inside.
            Glow(scene, c, Shape.Box, new Vector3(s * 0.62f, 0.78f, -2.11f), new Vector3(0.36f, 0.14f, 0.04f), new Color(235, 30, 30));
        }
        return c;
    }

    /// <summary>A roadside board with a texture made here, released with the scene.</summary>
    private static void BuildSign(Scene scene)
    {
        const int Size = 64;
        // Four bytes a pixel, row after row: the pixel at x 3, y 2 starts at (2 * 64 + 3) * 4 =
        // 524.
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var i = (y * Size + x) * 4;
                // Whole-number division groups x + y into diagonal bands 8 wide: a sum of 5 falls
                // in band 0 and is bright, 9 falls in band 1 and is dark.
                var stripe = ((x + y) / 8) % 2 == 0;
                pixels[i] = (byte)(stripe ? 250 : 30);
                pixels[i + 1] = (byte)(stripe ? 190 : 30);
                pixels[i + 2] = (byte)(stripe ? 30 : 36);
                pixels[i + 3] = 255;
            }
        }
        var texture = new Texture("demo-sign", Size, Size, pixels, scene);
        // Not given to DemoMotion, so the sign stays at z 46 and the rider passes it once, after
        // about 1.9 seconds.
        var post = Empty(scene, "sign", null, new Vector3(8.4f, 0, 46f));
        Part(scene, "pole", post.Transform, Shape.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.18f, 3.2f, 0.18f), Rail);
        var board = Part(scene, "board", post.Transform, Shape.Quad, new Vector3(0, 3.6f, 0), new Vector3(3.2f, 1.6f, 1), Color.White);
        board.Require<MeshRenderer>().Material.MainTexture = texture;
    }

    /// <summary>
    /// The Primitives prefix is required here and in Wheel: these methods hide the imported ones of
    /// the same name.
    /// </summary>
    private static void Glow(Scene scene, Transform parent, Shape shape, Vector3 position, Vector3 scale, Color color) =>
        Primitives.Glow(scene, "light", parent, shape, position, scale, color);

    /// <summary>
    /// Takes the full diameter, so callers place the centre at half of it to stand the wheel on the
    /// ground.
    /// </summary>
    private static void Wheel(Scene scene, Transform parent, Vector3 position, float diameter, float width, Color color) =>
        Primitives.Wheel(scene, "wheel", parent, position, diameter, width, color);
}
