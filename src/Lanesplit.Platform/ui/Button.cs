namespace Lanesplit.Platform;

/// <summary>A clickable UI element; the host clicks it on a press and release over it, the console by name.</summary>
public sealed class Button : Component
{
    private readonly List<Action> onClick = new();

    public bool Interactable { get; set; } = true;

    /// <summary>False for a button that keys never focus (a ride's on-screen controls, whose keys steer instead).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Takes the keyboard focus when the screen or popup it is on comes up.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Set by the host while the pointer is over it or holds it down, for the look.</summary>
    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public int ClickCount { get; private set; }

    public void AddListener(Action action) => onClick.Add(action);

    /// <summary>Runs the listeners when the button can be clicked; false when it cannot.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Engine.Recorder.Clicked(this);
        ClickCount++;
        for (var i = 0; i < onClick.Count; i++) onClick[i]();
        Engine.Focus.Invalidate();
        return true;
    }

    internal void SetHover(bool hovered, bool pressed)
    {
        IsHovered = hovered;
        IsPressed = pressed;
    }
}
