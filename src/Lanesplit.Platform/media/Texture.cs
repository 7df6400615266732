using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>RGBA pixels, row by row from the top. The host uploads it once and releases it with its scene.</summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(string name, int width, int height, byte[] pixels, Scene? scene = null)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Scene = scene;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The scene it goes with; null for textures kept for the whole run.</summary>
    public Scene? Scene { get; }
}

/// <summary>A texture shown in the UI, with a pivot (0..1 from the bottom left).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    public Vector2 Pivot { get; }

    public string Name { get; }
}
