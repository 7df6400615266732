namespace Lanesplit.Platform;

public sealed class Material
{
    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    public Color Color { get; set; }

    /// <summary>Drawn over the surface, tinted by the colour; may change at run time.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Lit by nothing: drawn at full colour (lights, signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>Added to what lies behind it, as light is, instead of covering it; for see-through pools of light.</summary>
    public bool Additive { get; set; }

    public Material Copy() => new(Color, MainTexture) { Unlit = Unlit, Additive = Additive };
}
