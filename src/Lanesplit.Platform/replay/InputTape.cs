/*
 * Turns each step's input into a flag byte followed by just the fields whose flags are set, and
 * back. Write compares the live input with the caller's Step, emits the differences and brings
 * that Step up to date as it goes; Read lays the differences over its own Step, and Apply puts the
 * result into the input. Both sides must start from equal Steps and go through the steps in order,
 * since a skipped step leaves a wrong base for those after it. The fields carry no tags, so Write
 * and Read must handle them in the same order.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The input of every fixed step as the game saw it, each step written as what changed since the one before: a
/// finger resting on the screen at a steady tilt costs one byte a step.
/// </summary>
internal static class InputTape
{
    /// <summary>
    /// These bits are part of the recorded format, and the eight of them fill the single flag byte.
    /// </summary>
    private const int TouchesChanged = 1;
    private const int PointerMoved = 2;
    private const int TiltChanged = 4;
    private const int KeysDown = 8;
    private const int HeldChanged = 16;
    private const int ButtonsChanged = 32;
    private const int ScreenChanged = 64;
    private const int Turned = 128;

    /// <summary>One step as the tape keeps it; the last one written or read is the base of the next.</summary>
    internal sealed class Step
    {
        /// <summary>
        /// Only the first TouchCount entries belong to the step; those beyond may be left from
        /// earlier ones.
        /// </summary>
        public readonly Touch[] Touches = new Touch[10];
        public int TouchCount;
        public Vector2 Pointer;
        public Vector3 Tilt;
        /// <summary>
        /// Filled by Read alone: Write sends this mask whole and keeps no base for it.
        /// </summary>
        public long Down;
        public long Held;
        public long Buttons;
        public ScreenSize Screen;
        public DeviceOrientation Orientation = DeviceOrientation.Portrait;
    }

    public static void Write(ByteSink sink, Step last, InputState input, ScreenSize screen)
    {
        var flags = 0;
        if (!SameTouches(last, input)) flags |= TouchesChanged;
        if (input.PointerPosition != last.Pointer) flags |= PointerMoved;
        if (input.Acceleration != last.Tilt) flags |= TiltChanged;
        // Compared with zero, not with the last step, so the same key going down in two successive
        // steps is written both times.
        if (input.KeysDownMask != 0) flags |= KeysDown;
        if (input.KeysHeldMask != last.Held) flags |= HeldChanged;
        if (input.PointerMask != last.Buttons) flags |= ButtonsChanged;
        if (screen != last.Screen) flags |= ScreenChanged;
        if (input.Orientation != last.Orientation) flags |= Turned;
        sink.Byte((byte)flags);
        if ((flags & TouchesChanged) != 0) WriteTouches(sink, last, input);
        if ((flags & PointerMoved) != 0) WriteVector(sink, last.Pointer = input.PointerPosition);
        // Arguments are evaluated left to right, so the old tilt is passed before the assignment
        // replaces it. When only x changes, the step is flags 4, axes 1 and a four-byte float: six
        // bytes.
        if ((flags & TiltChanged) != 0) WriteTilt(sink, last.Tilt, last.Tilt = input.Acceleration);
        if ((flags & KeysDown) != 0) sink.Varint((ulong)input.KeysDownMask);
        if ((flags & HeldChanged) != 0) sink.Varint((ulong)(last.Held = input.KeysHeldMask));
        if ((flags & ButtonsChanged) != 0) sink.Varint((ulong)(last.Buttons = input.PointerMask));
        if ((flags & ScreenChanged) != 0) WriteScreen(sink, last.Screen = screen);
        if ((flags & Turned) != 0) sink.Byte((byte)(last.Orientation = input.Orientation));
    }

    /// <summary>Reads the next step over the last one and puts it into the input.</summary>
    public static void Read(ByteSource source, Step last, InputState input, out ScreenSize screen)
    {
        var flags = source.Byte();
        // Without this, a step lacking the KeysDown flag would repeat the key presses of the step
        // before.
        last.Down = 0;
        if ((flags & TouchesChanged) != 0) ReadTouches(source, last);
        if ((flags & PointerMoved) != 0) last.Pointer = ReadVector(source);
        if ((flags & TiltChanged) != 0) last.Tilt = ReadTilt(source, last.Tilt);
        if ((flags & KeysDown) != 0) last.Down = (long)source.Varint();
        if ((flags & HeldChanged) != 0) last.Held = (long)source.Varint();
        if ((flags & ButtonsChanged) != 0) last.Buttons = (long)source.Varint();
        if ((flags & ScreenChanged) != 0) last.Screen = new ScreenSize((int)source.Varint(), (int)source.Varint());
        if ((flags & Turned) != 0) last.Orientation = (DeviceOrientation)source.Byte();
        Apply(last, input);
        // Taken from the kept step, so the caller gets the current size even when this step
        // carried none.
        screen = last.Screen;
    }

    private static void Apply(Step step, InputState input)
    {
        // The whole step goes in, with unchanged fields as earlier steps left them.
        for (var i = 0; i < step.TouchCount; i++) input.AddTouch(step.Touches[i]);
        input.PointerPosition = step.Pointer;
        input.Acceleration = step.Tilt;
        input.Orientation = step.Orientation;
        input.Restore(step.Down, step.Held, step.Buttons);
    }

    private static bool SameTouches(Step last, InputState input)
    {
        if (input.TouchCount != last.TouchCount) return false;
        for (var i = 0; i < input.TouchCount; i++)
        {
            // Compared slot by slot, so the same touches in another order count as a change.
            if (input.GetTouch(i) != last.Touches[i]) return false;
        }
        return true;
    }

    private static void WriteTouches(ByteSink sink, Step last, InputState input)
    {
        last.TouchCount = input.TouchCount;
        sink.Varint((uint)input.TouchCount);
        for (var i = 0; i < input.TouchCount; i++)
        {
            // One changed finger rewrites every touch, each at least 18 bytes: one or more for the
            // id, one for the phase, sixteen for the two vectors.
            var t = last.Touches[i] = input.GetTouch(i);
            sink.Zigzag(t.FingerId);
            sink.Byte((byte)t.Phase);
            WriteVector(sink, t.Position);
            WriteVector(sink, t.DeltaPosition);
        }
    }

    private static void ReadTouches(ByteSource source, Step last)
    {
        var count = (int)source.Varint();
        // Checked before the count is stored, as both the loop below and Apply index the array by
        // it.
        if (count > last.Touches.Length) throw new ReplayFormatException("a step with more touches than a screen takes");
        last.TouchCount = count;
        for (var i = 0; i < count; i++)
        {
            var finger = (int)source.Zigzag();
            var phase = (TouchPhase)source.Byte();
            // The two reads run left to right, position before delta, matching WriteTouches.
            last.Touches[i] = new Touch(finger, phase, ReadVector(source), ReadVector(source));
        }
    }

    private static void WriteVector(ByteSink sink, Vector2 v)
    {
        sink.Real(v.X);
        sink.Real(v.Y);
    }

    private static Vector2 ReadVector(ByteSource source) => new(source.Real(), source.Real());

    /// <summary>Only the axes that changed: steering moves x alone, five bytes a step.</summary>
    private static void WriteTilt(ByteSink sink, Vector3 before, Vector3 now)
    {
        // If x and z change, axes is 1 | 4 = 5 and two floats follow, nine bytes with the axes
        // byte.
        var axes = (before.X != now.X ? 1 : 0) | (before.Y != now.Y ? 2 : 0) | (before.Z != now.Z ? 4 : 0);
        sink.Byte((byte)axes);
        if ((axes & 1) != 0) sink.Real(now.X);
        if ((axes & 2) != 0) sink.Real(now.Y);
        if ((axes & 4) != 0) sink.Real(now.Z);
    }

    private static Vector3 ReadTilt(ByteSource source, Vector3 before)
    {
        var axes = source.Byte();
        // An axis without its bit keeps the value from the step before, so before must equal what
        // the writer compared against.
        var x = (axes & 1) != 0 ? source.Real() : before.X;
        var y = (axes & 2) != 0 ? source.Real() : before.Y;
        var z = (axes & 4) != 0 ? source.Real() : before.Z;
        return new Vector3(x, y, z);
    }

    private static void WriteScreen(ByteSink sink, ScreenSize screen)
    {
        sink.Varint((uint)screen.Width);
        sink.Varint((uint)screen.Height);
    }
}
