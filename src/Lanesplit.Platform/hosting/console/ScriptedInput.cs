using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// Input played by a script or a test: the primary finger, the tilt and single key presses.
/// A finger put down reports Began in the next frame and Stationary after that; a move reports Moved once;
/// a lift reports Ended once.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Finger
    {
        Up,
        Down,
        Resting,
        Moving,
        Lifting,
    }

    private readonly Engine engine;
    private readonly List<Key> pressed = new();
    private Finger finger;
    private Vector2 position;
    private Vector2 moveDelta;

    public ScriptedInput(Engine engine)
    {
        this.engine = engine;
        position = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
    }

    public Vector3 Acceleration { get; set; }

    public bool FingerIsDown => finger is Finger.Down or Finger.Resting or Finger.Moving;

    public void Begin(Vector2? at = null)
    {
        if (at is { } p) position = p;
        finger = Finger.Down;
    }

    /// <summary>Puts the finger down if it is up, and keeps it resting until <see cref="End"/>.</summary>
    public void Hold()
    {
        if (!FingerIsDown) Begin();
    }

    public void Move(Vector2? to = null)
    {
        if (!FingerIsDown) return;
        var target = to ?? position + new Vector2(0, 20);
        moveDelta = target - position;
        position = target;
        finger = finger == Finger.Down ? Finger.Down : Finger.Moving;
    }

    public void End()
    {
        if (FingerIsDown) finger = Finger.Lifting;
    }

    public void Press(Key key) => pressed.Add(key);

    /// <summary>
    /// As on the phone, a full-screen ad or the advertiser's page owns the keys: the back key closes the ad when its
    /// close button shows, and the game below sees no key at all.
    /// </summary>
    private void PressKey(InputState state, Key key)
    {
        if (engine.AdsIfStarted is not { } ads || !ads.HasScreen)
        {
            state.PressKey(key);
            return;
        }
        if (key == Key.Escape) ads.Close(out _);
    }

    public void Sample(InputState state)
    {
        state.Acceleration = Acceleration;
        state.PointerPosition = position;
        foreach (var key in pressed) PressKey(state, key);
        pressed.Clear();
        switch (finger)
        {
            case Finger.Down:
                state.AddTouch(new Touch(0, TouchPhase.Began, position, Vector2.Zero));
                state.SetPointer(0, true);
                finger = Finger.Resting;
                break;
            case Finger.Resting:
                state.AddTouch(new Touch(0, TouchPhase.Stationary, position, Vector2.Zero));
                state.SetPointer(0, true);
                break;
            case Finger.Moving:
                state.AddTouch(new Touch(0, TouchPhase.Moved, position, moveDelta));
                state.SetPointer(0, true);
                finger = Finger.Resting;
                break;
            case Finger.Lifting:
                state.AddTouch(new Touch(0, TouchPhase.Ended, position, Vector2.Zero));
                state.SetPointer(0, false);
                finger = Finger.Up;
                break;
            default:
                state.SetPointer(0, false);
                break;
        }
    }
}
