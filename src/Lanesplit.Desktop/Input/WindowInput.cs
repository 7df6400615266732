using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// Keyboard, mouse, touch and gamepad as the phone the game expects: the mouse button (or a real touch) is finger 0,
/// Space/Up or the right trigger rest a finger on the screen (the throttle), arrows, A/D or the left stick tilt it,
/// Escape or Backspace (or the gamepad's B) is the back key, Tab and the d-pad move the menus' focus, Enter, Space or
/// the gamepad's A press it, O forces the network off, and F11 or Alt+Enter switch fullscreen. While a test ad has the screen the game gets
/// no touches or keys: the pointer and the back key act inside the ad.
/// The window polls its devices once per drawn frame (<see cref="Poll"/>) and the game samples once per fixed step,
/// so a drawn frame may hold several steps or none: key presses and button presses are kept until a step takes
/// them, and a press released before any step saw it still reaches the game, as a finger down for one step.
/// </summary>
internal sealed class WindowInput : IInputSource, IDisposable
{
    public const float MaxTilt = 0.4f;
    private const float TiltRate = 3f;
    private const float StickDeadZone = 0.12f;
    private const float TriggerThreshold = 0.3f;

    private static readonly (KeyboardKey Raylib, Key Game)[] HeldKeys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W),
        (KeyboardKey.S, Key.S), (KeyboardKey.O, Key.O), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R),
    ];

    private static readonly (GamepadButton Raylib, PadButton Game)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    private readonly Engine engine;
    private readonly Func<Letterbox> area;
    private readonly ButtonPointer buttons;
    private readonly X11ButtonPresses? rawButtons = X11ButtonPresses.TryOpen();
    private readonly KeyboardKey[] pendingKeys = new KeyboardKey[32];
    private readonly AdPointer ads;
    private readonly List<PadButton> pendingPad = new(8);
    private int pendingKeyCount;
    private bool polledHeld;
    private bool pressedSinceSample;
    private bool fingerDown;
    private bool ignoreUntilRelease;
    private bool mouseWasHeld;
    private Vector2 fingerAt;
    private float tilt;

    public WindowInput(Engine engine, Func<Letterbox> area, ButtonPointer buttons)
    {
        this.engine = engine;
        this.area = area;
        this.buttons = buttons;
        ads = new AdPointer(engine);
    }

    /// <summary>Once per drawn frame, after the window took its events: keeps what happened until a step samples it.</summary>
    public void Poll()
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (pendingKeyCount < pendingKeys.Length) pendingKeys[pendingKeyCount++] = (KeyboardKey)code;
        }
        PollPad();
        var held = Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        var presses = rawButtons?.DrainPresses() ?? 0;
        if (held && !polledHeld) pressedSinceSample = true;
        else if (!held && !polledHeld && presses > 0 && PointerInWindow()) pressedSinceSample = true;
        polledHeld = held;
    }

    private void PollPad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (raylibButton, pad) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, raylibButton) && pendingPad.Count < pendingPad.Capacity) pendingPad.Add(pad);
        }
    }

    private static bool PointerInWindow()
    {
        if (!Raylib.IsWindowFocused()) return false;
        var at = Raylib.GetMousePosition();
        return at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
    }

    public void Sample(InputState state)
    {
        var box = area();
        var touching = Raylib.GetTouchPointCount() > 0;
        var pointer = box.ToScreen(touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
        var mouseHeld = polledHeld || pressedSinceSample;
        pressedSinceSample = false;
        state.PointerPosition = pointer;
        state.SetPointer(0, mouseHeld);
        state.SetPointer(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetPointer(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var adsTake = SampleAds(box, pointer, mouseHeld);
        var covered = ads.Covers;
        if (adsTake && mouseHeld) ignoreUntilRelease = true;
        SampleFinger(state, box, pointer, mouseHeld, covered);
        SampleKeys(state, covered);
        state.Acceleration = new Vector3(SampleTilt(), 0, 0);
        if (adsTake) buttons.Cancel();
        else SampleButtons(box, pointer, mouseHeld);
        mouseWasHeld = mouseHeld;
    }

    /// <summary>The ads see the pointer first; true when they take it.</summary>
    private bool SampleAds(Letterbox box, Vector2 pointer, bool mouseHeld)
    {
        if (!Raylib.IsWindowFocused())
        {
            ads.Cancel();
            return ads.Covers;
        }
        return ads.Update(box.ToCanvas(pointer), mouseHeld && !mouseWasHeld, !mouseHeld && mouseWasHeld);
    }

    private void SampleFinger(InputState state, Letterbox box, Vector2 pointer, bool mouseHeld, bool covered)
    {
        if (!mouseHeld) ignoreUntilRelease = false;
        var pressing = mouseHeld && !ignoreUntilRelease;
        var throttle = !covered && (Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Up) || TriggerHeld());
        var down = pressing || throttle;
        var at = pressing ? pointer : new Vector2(box.Width * 0.5f, box.Height * 0.12f);
        if (fingerDown && (!Raylib.IsWindowFocused() || covered))
        {
            state.AddTouch(new Touch(0, TouchPhase.Canceled, fingerAt, Vector2.Zero));
            fingerDown = false;
            ignoreUntilRelease = mouseHeld;
            return;
        }
        if (!fingerDown && down) state.AddTouch(new Touch(0, TouchPhase.Began, at, Vector2.Zero));
        else if (fingerDown && down) state.AddTouch(new Touch(0, at == fingerAt ? TouchPhase.Stationary : TouchPhase.Moved, at, at - fingerAt));
        else if (fingerDown) state.AddTouch(new Touch(0, TouchPhase.Ended, fingerAt, Vector2.Zero));
        fingerDown = down;
        if (down) fingerAt = at;
    }

    private static bool TriggerHeld() =>
        Raylib.IsGamepadAvailable(0) && Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerThreshold;

    /// <summary>Presses come from the key queue, so a key pressed and released within one frame still counts.</summary>
    private void SampleKeys(InputState state, bool covered)
    {
        for (var i = 0; i < pendingKeyCount; i++) Press(state, pendingKeys[i], covered);
        pendingKeyCount = 0;
        foreach (var pad in pendingPad) PressGameKey(state, Gamepad.KeyOf(pad), covered);
        pendingPad.Clear();
        foreach (var (raylibKey, gameKey) in HeldKeys) state.SetKeyHeld(gameKey, !covered && Raylib.IsKeyDown(raylibKey));
    }

    private void Press(InputState state, KeyboardKey key, bool covered)
    {
        switch (key)
        {
            case KeyboardKey.Escape or KeyboardKey.Backspace:
                if (!ads.Back()) state.PressKey(Key.Escape);
                break;
            case KeyboardKey.O:
                engine.Reachability.Override = engine.Reachability.Override is null ? false : null;
                state.PressKey(Key.O);
                break;
            case KeyboardKey.F11:
                WindowPlacement.ToggleFullscreen(engine.Store);
                break;
            case KeyboardKey.Enter when Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt):
                WindowPlacement.ToggleFullscreen(engine.Store);
                break;
            case KeyboardKey.Tab:
                if (!covered) state.PressKey(ShiftHeld() ? Key.BackTab : Key.Tab);
                break;
            default:
                if (covered) break;
                foreach (var (raylibKey, gameKey) in HeldKeys)
                {
                    if (raylibKey == key) state.PressKey(gameKey);
                }
                break;
        }
    }

    private void PressGameKey(InputState state, Key key, bool covered)
    {
        if (key == Key.Escape)
        {
            if (!ads.Back()) state.PressKey(Key.Escape);
        }
        else if (!covered) state.PressKey(key);
    }

    private static bool ShiftHeld() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>The stick sets the tilt directly; keys ramp it toward full tilt and back to level.</summary>
    private float SampleTilt()
    {
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone) return tilt = Math.Clamp(stick, -1f, 1f) * MaxTilt;
        }
        var right = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D);
        var left = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A);
        var target = ((right ? 1 : 0) - (left ? 1 : 0)) * MaxTilt;
        var step = TiltRate * engine.Time.UnscaledDeltaTime;
        tilt = tilt < target ? MathF.Min(tilt + step, target) : MathF.Max(tilt - step, target);
        return tilt;
    }

    private void SampleButtons(Letterbox box, Vector2 pointer, bool mouseHeld)
    {
        if (!Raylib.IsWindowFocused())
        {
            buttons.Cancel();
            return;
        }
        var held = mouseHeld && !ignoreUntilRelease;
        buttons.Update(box.ToCanvas(pointer), held, held && !mouseWasHeld, !mouseHeld && mouseWasHeld);
    }

    public void Dispose() => rawButtons?.Dispose();
}
