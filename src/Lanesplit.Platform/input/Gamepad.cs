namespace Lanesplit.Platform;

/// <summary>The gamepad buttons the menus answer to.</summary>
public enum PadButton
{
    A,
    B,
    Up,
    Down,
    Left,
    Right,
    Start,
}

/// <summary>What a gamepad button is to the game, the same in the window and in a script: A presses, B is back.</summary>
public static class Gamepad
{
    public static Key KeyOf(PadButton button) => button switch
    {
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.Start => Key.P,
        _ => Key.None,
    };
}
