/*
 * Uploads a texture the first time Get asks for it and answers later requests from a dictionary
 * keyed by texture id. The engine's scene-unloaded event frees the entries belonging to that
 * scene, and Dispose frees the rest.
 */
using Lanesplit.Platform;
using Raylib_cs;
using Texture = Lanesplit.Platform.Texture;

namespace Lanesplit.Desktop;

/// <summary>GPU copies of the engine's textures: uploaded once per texture, released when their scene is unloaded.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// The source is kept beside the GPU handle so Release can tell which scene an entry belongs
    /// to.
    /// </summary>
    private readonly Dictionary<int, (Texture2D Gpu, Texture Source)> uploaded = new();
    private readonly List<int> released = new();

    public TextureCache(Engine engine)
    {
        engine.SceneUnloaded += Release;
    }

    public int Count => uploaded.Count;

    /// <summary>
    /// A hit goes by id alone, so pixels changed after the first upload are not sent again.
    /// </summary>
    public Texture2D Get(Texture texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var entry)) return entry.Gpu;
        var gpu = Upload(texture);
        uploaded[texture.Id] = (gpu, texture);
        return gpu;
    }

    private static Texture2D Upload(Texture texture)
    {
        // Pinned only for the upload; the image borrows managed memory, so it is never unloaded
        // through raylib.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    private void Release(Scene scene)
    {
        // Ids are gathered first and removed afterwards, so the dictionary does not change while
        // enumerated.
        released.Clear();
        foreach (var (id, entry) in uploaded)
        {
            if (entry.Source.Scene == scene) released.Add(id);
        }
        foreach (var id in released)
        {
            Raylib.UnloadTexture(uploaded[id].Gpu);
            uploaded.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        uploaded.Clear();
    }
}
