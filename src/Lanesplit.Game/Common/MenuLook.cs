using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>What the menu scenes share: the camera, the night-road backdrop, the title, progress bars, the showroom floor and its bikes.</summary>
internal static class MenuLook
{
    public static readonly Color Night = Palette.Night;
    public static readonly Color Asphalt = new(54, 57, 64);

    public static Camera Camera(Scene scene, Color background, Vector3? position = null, float pitch = 8, float fieldOfView = 40)
    {
        var cam = Primitives.Empty(scene, "Main Camera", null, position ?? new Vector3(0, 2.2f, -9));
        cam.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = background;
        camera.FogColor = background;
        camera.FogStart = 18;
        camera.FogEnd = 60;
        return camera;
    }

    /// <summary>A road running up the screen with dashed lane marks and glowing kerbs, behind everything else.</summary>
    public static void Backdrop(MenuUi ui, Transform canvas)
    {
        var back = ui.Group(canvas, "backdrop", Vector2.Zero);
        ui.Panel(back, "road", new Vector2(0, 0), new Vector2(300, 960), new Color(36, 40, 52));
        ui.Panel(back, "kerbLeft", new Vector2(-154, 0), new Vector2(8, 960), new Color(255, 170, 40, 150));
        ui.Panel(back, "kerbRight", new Vector2(154, 0), new Vector2(8, 960), new Color(255, 170, 40, 150));
        for (var i = 0; i < 8; i++)
        {
            var y = -420 + i * 120;
            ui.Panel(back, "dashLeft" + i, new Vector2(-50, y), new Vector2(6, 60), new Color(236, 232, 214, 90), 3);
            ui.Panel(back, "dashRight" + i, new Vector2(50, y), new Vector2(6, 60), new Color(236, 232, 214, 90), 3);
        }
    }

    /// <summary>The game's name, in two weights with a gold underline.</summary>
    public static void Title(MenuUi ui, Transform parent, Vector2 at, float scale = 1)
    {
        var title = ui.Group(parent, "title", at);
        ui.Text(title, "titleShadow", new Vector2(4, -4), new Vector2(520, 110), "LANESPLIT", 84 * scale, new Color(0, 0, 0, 120)).Bold = true;
        ui.Text(title, "titleText", Vector2.Zero, new Vector2(520, 110), "LANESPLIT", 84 * scale, Color.White).Bold = true;
        ui.Panel(title, "underline", new Vector2(0, -52 * scale), new Vector2(300 * scale, 8 * scale), MenuUi.Gold, 4 * scale);
        ui.Text(title, "tagline", new Vector2(0, -86 * scale), new Vector2(500, 34), "ride the gap between the cars", 22 * scale, MenuUi.Caption);
    }

    /// <summary>A rounded bar that fills left to right, with a caption over it.</summary>
    public static Image ProgressBar(MenuUi ui, Transform parent, Vector2 at, string caption)
    {
        var group = ui.Group(parent, "progress", at);
        ui.Text(group, "caption", new Vector2(0, 40), new Vector2(400, 30), caption, 22, MenuUi.Caption).Bold = true;
        ui.Panel(group, "barEdge", Vector2.Zero, new Vector2(368, 34), MenuUi.CardEdge, 17);
        ui.Panel(group, "barBack", Vector2.Zero, new Vector2(360, 26), MenuUi.Card, 13);
        var fill = ui.Panel(group, "barFill", Vector2.Zero, new Vector2(352, 18), MenuUi.Go, 9);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>A dark floor with a lit disc: the stand a bike is shown on.</summary>
    public static void Podium(Scene scene, Transform parent, Vector3 at)
    {
        Primitives.Part(scene, "podium", parent, Shape.Cylinder, at + new Vector3(0, -0.06f, 0), new Vector3(3.2f, 0.12f, 3.2f), new Color(44, 48, 60));
        Primitives.Part(scene, "podiumTop", parent, Shape.Cylinder, at + new Vector3(0, 0.005f, 0), new Vector3(2.9f, 0.02f, 2.9f), new Color(70, 76, 94));
        Primitives.Glow(scene, "podiumRim", parent, Shape.Cylinder, at + new Vector3(0, -0.03f, 0), new Vector3(3.26f, 0.04f, 3.26f), new Color(255, 184, 50));
    }

    public static void Floor(Scene scene)
    {
        var floor = Primitives.Part(scene, "floor", scene.Create("Showroom").Transform, Shape.Plane, new Vector3(0, -0.12f, 6), new Vector3(80, 1, 80), Asphalt);
        for (var i = -1; i <= 1; i += 2)
        {
            Primitives.Glow(scene, "laneMark" + i, floor.Transform.Parent!, Shape.Box, new Vector3(i * 2.4f, -0.1f, 8), new Vector3(0.12f, 0.01f, 30), new Color(120, 118, 108));
        }
    }

    /// <summary>A bike of the selection with its rider, standing on its stand, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject ShowBike(Scene scene, Transform parent, int index, Vector3 at, float yaw)
    {
        var bike = Primitives.Empty(scene, "Moto" + index, parent, at);
        bike.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        PlayBikes.BuildShowModel(scene, bike.Transform, index);
        return bike;
    }
}
