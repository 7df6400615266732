namespace Lanesplit.Platform;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A UI image: a sprite or a plain colour, optionally filled part way.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public FillMethod Fill { get; set; }

    /// <summary>0..1 of the image shown when a fill method is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner rounding in canvas units; panels and buttons look softer with it.</summary>
    public float CornerRadius { get; set; }
}
