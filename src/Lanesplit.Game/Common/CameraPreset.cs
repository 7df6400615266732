using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>The chase camera over the rider: where it sits behind the rig, its lens and its fog.</summary>
public static class CameraPreset
{
    /// <summary>From the rig's origin to the camera.</summary>
    public static readonly Vector3 Offset = new(0, 3.1f, -6.2f);

    public static readonly Vector3 Tilt = new(13, 0, 0);

    /// <summary>The main camera behind a rig standing at <paramref name="rig"/>.</summary>
    public static SceneObject Create(Scene scene, Vector3 rig)
    {
        var cam = Primitives.Empty(scene, "Main Camera", null, rig + Offset);
        cam.Transform.LocalEulerAngles = Tilt;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58;
        camera.Far = 330;
        camera.FogStart = 110;
        camera.FogEnd = 320;
        camera.Background = Palette.Sky;
        camera.FogColor = Palette.Fog;
        return cam;
    }
}
