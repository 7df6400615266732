using System.Numerics;

namespace Lanesplit.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions in screen pixels, y up from the bottom.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

public enum Key
{
    None,
    Escape,
    Backspace,
    Space,
    Enter,
    Up,
    Down,
    Left,
    Right,
    A,
    D,
    W,
    S,
    O,
    P,
    R,
    Tab,
    BackTab,
}

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}

/// <summary>Where a host's input comes from: sampled into the state at the start of each frame.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}

/// <summary>Input as the game sees it this frame: touches with phases, pointer, keys, tilt.</summary>
public sealed class InputState
{
    private const int MaxTouches = 10;
    private const int KeyCount = (int)Key.BackTab + 1;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysTaken = new bool[KeyCount];
    private readonly bool[] pointerHeld = new bool[3];
    private readonly bool[] pointerDown = new bool[3];
    private readonly bool[] pointerUp = new bool[3];

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Pointer position in screen pixels, y up from the bottom.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Sideways tilt and the rest of the accelerometer, in g (x across the phone).</summary>
    public Vector3 Acceleration { get; set; }

    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Portrait;

    public bool AnyKeyDown { get; private set; }

    public bool KeyDown(Key key) => keysDown[(int)key];

    public bool KeyHeld(Key key) => keysHeld[(int)key];

    /// <summary>
    /// True for the first caller in a frame in which the key went down: one press acts once, even when what it does
    /// shows something else that answers the same key.
    /// </summary>
    public bool TakeKeyDown(Key key)
    {
        if (!keysDown[(int)key] || keysTaken[(int)key]) return false;
        keysTaken[(int)key] = true;
        return true;
    }

    public bool PointerHeld(int button) => pointerHeld[button];

    public bool PointerDown(int button) => pointerDown[button];

    public bool PointerUp(int button) => pointerUp[button];

    /// <summary>Clears the one-frame flags; the frame loop calls it before the host samples a new frame.</summary>
    internal void BeginSample()
    {
        TouchCount = 0;
        AnyKeyDown = false;
        Array.Clear(keysDown);
        Array.Clear(keysTaken);
        Array.Clear(pointerDown);
        Array.Clear(pointerUp);
    }

    public void AddTouch(Touch touch)
    {
        if (TouchCount < MaxTouches) touches[TouchCount++] = touch;
    }

    public void PressKey(Key key)
    {
        keysDown[(int)key] = true;
        AnyKeyDown = true;
    }

    public void SetKeyHeld(Key key, bool held) => keysHeld[(int)key] = held;

    /// <summary>Keys gone down this frame, one bit a key, for a recording.</summary>
    internal long KeysDownMask => Mask(keysDown);

    internal long KeysHeldMask => Mask(keysHeld);

    /// <summary>Held, down and up of the three pointer buttons, three bits each.</summary>
    internal long PointerMask => Mask(pointerHeld) | Mask(pointerDown) << 3 | Mask(pointerUp) << 6;

    /// <summary>Puts back a recorded frame's keys and buttons, as the frame's sampling left them.</summary>
    internal void Restore(long downMask, long heldMask, long pointerMask)
    {
        Unmask(keysDown, downMask);
        Unmask(keysHeld, heldMask);
        Unmask(pointerHeld, pointerMask);
        Unmask(pointerDown, pointerMask >> 3);
        Unmask(pointerUp, pointerMask >> 6);
        AnyKeyDown = downMask != 0;
    }

    private static long Mask(bool[] flags)
    {
        var mask = 0L;
        for (var i = 0; i < flags.Length; i++) mask |= flags[i] ? 1L << i : 0;
        return mask;
    }

    private static void Unmask(bool[] flags, long mask)
    {
        for (var i = 0; i < flags.Length; i++) flags[i] = (mask & (1L << i)) != 0;
    }

    public void SetPointer(int button, bool held)
    {
        if (held && !pointerHeld[button]) pointerDown[button] = true;
        if (!held && pointerHeld[button]) pointerUp[button] = true;
        pointerHeld[button] = held;
    }
}
