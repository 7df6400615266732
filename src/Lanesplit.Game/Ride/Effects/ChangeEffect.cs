/*
 * Runs an endless routine, started on each enabling, that puts textures from a list on the
 * object's material at a fixed interval.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride.Effects;

/// <summary>A flip-book: cycles its renderer's texture through a list of frames.</summary>
public sealed class ChangeEffect : Component
{
    public Texture[] textures2D = [];
    public float time = 0.1f;
    private int indexTextures;

    protected override void OnEnabled()
    {
        indexTextures = 0;
        var renderer = Owner.GetComponent<MeshRenderer>();
        // An empty list would make the first index in Flip fail, so no routine starts.
        if (renderer is null || textures2D.Length == 0) return;
        StartRoutine(Flip(renderer));
    }

    private IEnumerator<Wait> Flip(MeshRenderer renderer)
    {
        while (true)
        {
            // The wait comes first, so the material keeps its earlier texture for one interval.
            yield return Wait.Seconds(time);
            renderer.Material.MainTexture = textures2D[indexTextures];
            indexTextures++;
            if (indexTextures >= textures2D.Length - 1) indexTextures = 0;
        }
    }
}
