using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>
/// Where a shared model's fixed parts go: one object each under the model (the player's bikes, which a ghost
/// recolours part by part), or one group on the model.
/// </summary>
internal readonly struct ModelParts(Scene scene, Transform model, MeshGroup? group)
{
    public static ModelParts Objects(Scene scene, Transform model) => new(scene, model, null);

    public static ModelParts Grouped(Transform model) => new(model.Owner.Scene, model, model.Owner.AddComponent<MeshGroup>());

    public void Part(string name, Shape shape, Vector3 position, Vector3 scale, Color color, Vector3? euler = null)
    {
        if (group is null) Primitives.Part(scene, name, model, shape, position, scale, color, euler);
        else group.Part(shape, position, scale, color, euler);
    }

    /// <summary>Its own object even in a group's model: something finds it by name after the build.</summary>
    public void Object(string name, Shape shape, Vector3 position, Vector3 scale, Color color) =>
        Primitives.Part(scene, name, model, shape, position, scale, color);

    public void Wheel(string name, Vector3 position, float diameter, float width, Color color)
    {
        if (group is null) Primitives.Wheel(scene, name, model, position, diameter, width, color);
        else group.Wheel(position, diameter, width, color);
    }
}
