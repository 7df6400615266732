/*
 * Turns phone tilt, or the on-screen steering value when the phone is nearly level, into a
 * smoothed sideways value. Each frame InputUsingAccelerometer picks the source and GetInput eases
 * side and inputAcceleration towards it, side faster by half. A level phone also starts
 * LerpButtonInputs, which draws the on-screen value back to 0.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Ride;

/// <summary>Reads the phone's sideways tilt every frame and smooths it into the steering value.</summary>
public sealed class InputManager : Component
{
    public static InputManager? instance;

    public float inputAcceleration;
    public float buttonAcceleration;
    private float _side;
    private int multiplier;

    public float side
    {
        get => _side;
        set => _side = value;
    }

    protected override void OnCreated() => instance = ClassWide.Claimed(this, static () => instance = null);

    protected override void OnFirstRun() => multiplier = 1;

    protected override void OnFrame() => InputUsingAccelerometer(buttonAcceleration);

    public void InputUsingAccelerometer(float acceleration)
    {
        var x = Input.Acceleration.X;
        var calibrate = Constants.CALIBRATE_ACCELERATION_VALUE;
        float input;
        if (x < -calibrate || x > calibrate)
        {
            // Tilt beyond the dead band wins over the on-screen input: 0.4 becomes 1.0.
            input = x * 2.5f;
        }
        else
        {
            input = acceleration;
            // A level phone with nothing to pull back would only start routines that write zeros.
            if (buttonAcceleration != 0) StartRoutine(LerpButtonInputs(0));
        }
        GetInput(input);
    }

    private void GetInput(float input)
    {
        var dt = Time.DeltaTime;
        // Steering eases in: after a level frame the factor runs 2, 4, 6, 8, 10, so at 0.02 s per
        // frame inputAcceleration first closes 4% of the gap and later 20%.
        multiplier = Math.Min(multiplier + 2, 10);
        if (input != 0)
        {
            inputAcceleration = Interpolation.Lerp(inputAcceleration, input, dt * multiplier);
            _side = Interpolation.Lerp(_side, input, dt * multiplier * 1.5f);
            return;
        }
        multiplier = 0;
        inputAcceleration = Interpolation.Lerp(inputAcceleration, 0, dt * 10);
        _side = Interpolation.Lerp(_side, 0, dt * 10);
        // Easing alone only creeps towards 0, so small values are cut to exactly 0.
        if (_side > -0.05f && _side < 0.05f) _side = 0;
    }

    /// <summary>Moves the on-screen steering input to a value over about 0.1 s.</summary>
    public IEnumerator<Wait> LerpButtonInputs(float userInputAcceleration)
    {
        // Held fixed so the value moves in even steps: from 0.8 to 0 at 0.02 s per frame it goes
        // 0.64, 0.48, 0.32.
        var start = buttonAcceleration;
        var i = 0f;
        while (i < 1)
        {
            i += Time.DeltaTime * 10;
            buttonAcceleration = Interpolation.Lerp(start, userInputAcceleration, i);
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
    }
}
