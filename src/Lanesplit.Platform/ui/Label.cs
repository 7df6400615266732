namespace Lanesplit.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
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
