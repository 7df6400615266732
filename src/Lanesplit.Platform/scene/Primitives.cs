/*
 * Builds ready-made scene objects in code. Empty creates and places the object; the other helpers
 * start from it, directly or through Part, and add the components that draw. Shapes return their
 * SceneObject, while Text and Panel return the component the caller is likely to change later.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>Shorthand for scene builders: a coloured primitive, a label, a panel or a plain object under a parent.</summary>
public static class Primitives
{
    /// <summary>
    /// The position is set after the object has its parent, so it is relative to that parent; a
    /// null parent makes a root.
    /// </summary>
    public static SceneObject Empty(Scene scene, string name, Transform? parent, Vector3 position)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// Scale and euler are local too, and a null euler leaves the rotation as created.
    /// </summary>
    public static SceneObject Part(Scene scene, string name, Transform parent, Shape shape, Vector3 position, Vector3 scale, Color color, Vector3? euler = null)
    {
        var obj = Empty(scene, name, parent, position);
        obj.Transform.LocalScale = scale;
        if (euler is { } e) obj.Transform.LocalEulerAngles = e;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // A new material per part, so recolouring one or making it unlit leaves the others alone.
        renderer.Material = new Material(color);
        return obj;
    }

    /// <summary>
    /// Reuses Part, then switches its material to unlit; it takes no rotation.
    /// </summary>
    public static SceneObject Glow(Scene scene, string name, Transform parent, Shape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = Part(scene, name, parent, shape, position, scale, color);
        obj.Require<MeshRenderer>().Material.Unlit = true;
        return obj;
    }

    /// <summary>A cylinder lying across the x axis: a wheel of that diameter and width.</summary>
    public static SceneObject Wheel(Scene scene, string name, Transform parent, Vector3 position, float diameter, float width, Color color) =>
        Part(scene, name, parent, Shape.Cylinder, position, new Vector3(diameter, width, diameter), color, new Vector3(0, 0, 90));

    /// <summary>
    /// Position lies in the parent's plane at z 0. Size goes to the RectTransform, not to the local
    /// scale, and the font size is set separately.
    /// </summary>
    public static Label Text(Scene scene, string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var obj = Empty(scene, name, parent, new Vector3(position, 0));
        obj.AddComponent<RectTransform>().Size = size;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>
    /// Placed and sized as Text is; the default corner radius of 0 gives square corners.
    /// </summary>
    public static Image Panel(Scene scene, string name, Transform parent, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var obj = Empty(scene, name, parent, new Vector3(position, 0));
        obj.AddComponent<RectTransform>().Size = size;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }
}
