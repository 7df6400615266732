namespace Lanesplit.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>What a label does with text that does not fit its box.</summary>
public enum TextFit
{
    /// <summary>Wraps to the box's width and may run past its height: for the game's own texts, sized to fit.</summary>
    None,

    /// <summary>One line: shrinks down to the floor, then cuts with an ellipsis.</summary>
    Shrink,

    /// <summary>Wraps to the box's width, shrinks down to the floor, then cuts the last line that fits with an ellipsis.</summary>
    Wrap,
}

/// <summary>A text label of the UI.</summary>
public sealed class Label : Component
{
    public TextBuffer Content { get; private set; } = new();

    public string Text
    {
        get => Content.Text;
        set => Content.Text = value;
    }

    public float FontSize { get; set; } = 28;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    public TextFit Fit { get; set; }

    /// <summary>The smallest size a fitting label shrinks to; 0 is 60 % of <see cref="FontSize"/>.</summary>
    public float MinFontSize { get; set; }

    public float FitFloor => MinFontSize > 0 ? Math.Min(MinFontSize, FontSize) : FontSize * 0.6f;

    /// <summary>Fits text that comes from outside (a server, a stored number) into the box, whatever its length.</summary>
    public Label FitTo(TextFit fit, float minFontSize = 0)
    {
        Fit = fit;
        MinFontSize = minFontSize;
        return this;
    }

    protected internal override void OnCloned(Component original) => Content = Content.Copy();
}

/// <summary>Text standing in the world (the floating "+ N" coins), facing the camera.</summary>
public sealed class Text3D : Component
{
    public TextBuffer Content { get; private set; } = new();

    public string Text
    {
        get => Content.Text;
        set => Content.Text = value;
    }

    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    protected internal override void OnCloned(Component original) => Content = Content.Copy();
}
