/*
 * Stores per-tick input compactly by having Writer and Reader each keep a private copy of the
 * previous record and carry only the differences. Both copies start as a new InputFrame and
 * advance once per record, so a run must be read from its first record, in order, by a fresh
 * Reader. Writer.Write first works out the set of changed parts, then writes their bodies in a
 * fixed sequence; Reader.Read takes them in that same sequence, so the two methods must be changed
 * together. Held state carries over from record to record, while presses, scroll and typed text
 * start empty each tick. The grid and bit helpers at the end are shared by both sides, so both
 * agree on what a step is.
 */
using System.Numerics;

namespace Slimeherd.Engine.Input;

/// <summary>
/// Writes a run of input records, one a tick, as what changed since the tick before: a tick where
/// nothing happened is one byte. Reading gives back every record exactly (floats bit for bit).
/// The first record is written against an empty one.
/// </summary>
/// <remarks>
/// Each record starts with a set of flags saying which parts follow:
/// the pointer's position (as steps of 1/256 pixel from the last one, or its exact bits when it is not on
/// that grid), whether it is inside the window, the held buttons, the presses and releases, the scroll,
/// the held keys, the pressed, released and repeated keys, the typed text, the touches, the pad names,
/// buttons and axes (as steps of 1/32767 from the last value, the pads' own grid, or exact bits), the
/// window's size and its focus.
/// </remarks>
public static class InputRecordCodec
{
    /// <summary>
    /// Largest window side the reader accepts, in pixels.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// A power of two, so scaling a position by it and back loses nothing: 10.5 pixels is 2688
    /// steps, and 2688 / 256 is 10.5 again.
    /// </summary>
    private const float PointerSteps = 256f;

    // Pads report their axes in steps of 1/32767 (16-bit values); an axis on that grid is written as a step count.
    private const float AxisSteps = 32767f;
    /// <summary>
    /// Counted in steps, so positions on the grid stay short of 32768 pixels either side of zero.
    /// </summary>
    private const float MaxStepValue = 1 << 23; // |value × 256| below this is exact in a float

    /// <summary>
    /// The bit values go into the data as they are, so renumbering one changes the meaning of
    /// records already written.
    /// </summary>
    [Flags]
    private enum Part
    {
        PointerMoved = 1 << 0,
        /// <summary>
        /// Valid only together with PointerMoved; the reader refuses it alone.
        /// </summary>
        PointerExact = 1 << 1,
        /// <summary>
        /// Has no body: the bit itself says the value flipped since the last record. Focus works
        /// the same way.
        /// </summary>
        PointerInside = 1 << 2,
        PointerHeld = 1 << 3,
        PointerEvents = 1 << 4,
        Scroll = 1 << 5,
        KeysHeld = 1 << 6,
        KeysPressed = 1 << 7,
        KeysReleased = 1 << 8,
        KeysRepeated = 1 << 9,
        Typed = 1 << 10,
        Touches = 1 << 11,
        PadNames = 1 << 12,
        PadButtons = 1 << 13,
        PadAxes = 1 << 14,
        Window = 1 << 15,
        Focus = 1 << 16,
        /// <summary>
        /// Covers bits 0 to 16. A new flag must widen this, or the reader refuses the records that
        /// use it.
        /// </summary>
        All = (1 << 17) - 1,
    }

    /// <summary>
    /// Bounds the key codes a reader accepts to 0 up to KeyCount - 1, which relies on the Key
    /// values running from 0 without gaps.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Writes records as changes from the one before.</summary>
    public sealed class Writer
    {
        /// <summary>
        /// A copy of the frame last written, not a reference to it, so the caller may reuse one
        /// frame for every tick.
        /// </summary>
        private readonly InputFrame last = new();
        /// <summary>
        /// Scratch list for ordering the held keys, reused from tick to tick.
        /// </summary>
        private readonly List<Key> sortedKeys = new();

        /// <summary>
        /// Expects a frame already within the limits InputFrame.Bound enforces: counts are written
        /// unchecked here, and the reader refuses larger ones.
        /// </summary>
        public void Write(InputFrame frame, PackedWriter output)
        {
            var parts = Changes(frame);
            output.UInt((ulong)parts);
            if ((parts & Part.PointerMoved) != 0) WritePointer(frame.PointerPosition, parts, output);
            if ((parts & Part.PointerHeld) != 0) output.Byte(Bits(frame.PointerHeld));
            // Presses take bits 0 to 2 and releases bits 3 to 5: button 0 pressed and button 1
            // released gives 1 | 2 << 3, which is 17. The shift relies on there being three
            // pointer buttons.
            if ((parts & Part.PointerEvents) != 0) output.Byte((byte)(Bits(frame.PointerPressed) | Bits(frame.PointerReleased) << 3));
            if ((parts & Part.Scroll) != 0)
            {
                output.Float(frame.Scroll.X);
                output.Float(frame.Scroll.Y);
            }
            if ((parts & Part.KeysHeld) != 0)
            {
                sortedKeys.Clear();
                sortedKeys.AddRange(frame.KeysHeld);
                sortedKeys.Sort(); // a set's order is not part of the record
                WriteKeys(sortedKeys, output);
            }
            if ((parts & Part.KeysPressed) != 0) WriteKeys(frame.KeysPressed, output);
            if ((parts & Part.KeysReleased) != 0) WriteKeys(frame.KeysReleased, output);
            if ((parts & Part.KeysRepeated) != 0) WriteKeys(frame.KeysRepeated, output);
            if ((parts & Part.Typed) != 0) output.Text(frame.Typed.ToString());
            if ((parts & Part.Touches) != 0) WriteTouches(frame.Touches, output);
            if ((parts & Part.PadNames) != 0)
                for (int pad = 0; pad < InputFrame.MaxPads; pad++) WritePadName(frame.PadNames[pad], output);
            if ((parts & Part.PadButtons) != 0)
                for (int pad = 0; pad < InputFrame.MaxPads; pad++) output.UInt(PadButtonBits(frame, pad));
            if ((parts & Part.PadAxes) != 0) WriteAxes(frame, output);
            if ((parts & Part.Window) != 0)
            {
                output.UInt((ulong)frame.ScreenWidth);
                output.UInt((ulong)frame.ScreenHeight);
            }
            // Must come last, because the pointer and axis writers above still measure from the
            // previous values.
            last.CopyFrom(frame);
        }

        /// <summary>
        /// Compares lasting state with the last record, but events only with "nothing happened",
        /// since the reader clears them before each record. The same key pressed in two ticks
        /// running is therefore written twice.
        /// </summary>
        private Part Changes(InputFrame f)
        {
            Part parts = 0;
            if (!SameBits(f.PointerPosition, last.PointerPosition))
            {
                parts |= Part.PointerMoved;
                // Both ends must lie on the grid, because a step count needs an exact start. Going
                // from 10.3 to 11 is written exactly; going on from 11 to 12 then uses steps.
                if (!OnStepGrid(f.PointerPosition) || !OnStepGrid(last.PointerPosition)) parts |= Part.PointerExact;
            }
            if (f.PointerInside != last.PointerInside) parts |= Part.PointerInside;
            if (Bits(f.PointerHeld) != Bits(last.PointerHeld)) parts |= Part.PointerHeld;
            if ((Bits(f.PointerPressed) | Bits(f.PointerReleased)) != 0) parts |= Part.PointerEvents;
            // Compared by bits, so a scroll of negative zero is still recorded.
            if (!SameBits(f.Scroll, Vector2.Zero)) parts |= Part.Scroll;
            if (!f.KeysHeld.SetEquals(last.KeysHeld)) parts |= Part.KeysHeld;
            if (f.KeysPressed.Count > 0) parts |= Part.KeysPressed;
            if (f.KeysReleased.Count > 0) parts |= Part.KeysReleased;
            if (f.KeysRepeated.Count > 0) parts |= Part.KeysRepeated;
            if (f.Typed.Length > 0) parts |= Part.Typed;
            if (!f.Touches.SequenceEqual(last.Touches)) parts |= Part.Touches;
            if (!f.PadNames.AsSpan().SequenceEqual(last.PadNames)) parts |= Part.PadNames;
            if (!SameCells(f.PadButtonsHeld, last.PadButtonsHeld)) parts |= Part.PadButtons;
            if (!SameCells(f.PadAxesValues, last.PadAxesValues)) parts |= Part.PadAxes;
            if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) parts |= Part.Window;
            if (f.HasFocus != last.HasFocus) parts |= Part.Focus;
            return parts;
        }

        private void WritePointer(Vector2 p, Part parts, PackedWriter output)
        {
            if ((parts & Part.PointerExact) != 0)
            {
                output.Float(p.X);
                output.Float(p.Y);
                return;
            }
            // Changes has checked both values against the grid, so the casts cut nothing off. From
            // 10 to 10.5 is 2688 - 2560, written as 128.
            output.Int((long)(p.X * PointerSteps) - (long)(last.PointerPosition.X * PointerSteps));
            output.Int((long)(p.Y * PointerSteps) - (long)(last.PointerPosition.Y * PointerSteps));
        }

        /// <summary>An even number: twice the change in steps, when both values are on the axis grid; else 1 and the exact bits.</summary>
        private static void WriteAxis(float value, float previous, PackedWriter output)
        {
            if (OnAxisGrid(value) && OnAxisGrid(previous))
            {
                // Moving from step 100 to step 97 writes -6.
                output.Int(2 * (AxisStep(value) - AxisStep(previous)));
                return;
            }
            // An odd number cannot be a doubled difference, so the reader can tell the two forms
            // apart. A value that follows one off the grid also comes here, even if it is on the
            // grid itself.
            output.Int(1);
            output.Float(value);
        }

        /// <summary>
        /// Keeps the list's order and repeats, which matter for the pressed, released and repeated
        /// keys.
        /// </summary>
        private static void WriteKeys(List<Key> keys, PackedWriter output)
        {
            int count = keys.Count; // the input state keeps a record within the limits
            output.UInt((ulong)count);
            for (int i = 0; i < count; i++) output.UInt((ulong)keys[i]);
        }

        /// <summary>
        /// Writes the whole list, not the changes in it. When the last touch ends, a count of 0
        /// tells the reader to empty its list.
        /// </summary>
        private static void WriteTouches(List<TouchPoint> touches, PackedWriter output)
        {
            int count = touches.Count;
            output.UInt((ulong)count);
            for (int i = 0; i < count; i++)
            {
                output.Int(touches[i].Id);
                output.Float(touches[i].Position.X);
                output.Float(touches[i].Position.Y);
            }
        }

        /// <summary>
        /// The leading byte keeps a missing pad (0) apart from a pad whose name is empty (1, then
        /// the text).
        /// </summary>
        private static void WritePadName(string? name, PackedWriter output)
        {
            if (name == null)
            {
                output.Byte(0);
                return;
            }
            output.Byte(1);
            output.Text(name);
        }

        /// <summary>
        /// Each pad gets a mask of its changed axes, even when it is 0, followed by those axes in
        /// rising order. Changes in axes 0 and 3 give the mask 9.
        /// </summary>
        private void WriteAxes(InputFrame frame, PackedWriter output)
        {
            for (int pad = 0; pad < InputFrame.MaxPads; pad++)
            {
                uint changed = 0;
                for (int axis = 0; axis < InputFrame.PadAxes; axis++)
                    if (BitConverter.SingleToInt32Bits(frame.PadAxesValues[pad, axis]) != BitConverter.SingleToInt32Bits(last.PadAxesValues[pad, axis]))
                        changed |= 1u << axis;
                output.UInt(changed);
                for (int axis = 0; axis < InputFrame.PadAxes; axis++)
                    if ((changed & (1u << axis)) != 0) WriteAxis(frame.PadAxesValues[pad, axis], last.PadAxesValues[pad, axis], output);
            }
        }
    }

    /// <summary>Reads records written by <see cref="Writer"/>, refusing anything a writer could not have written.</summary>
    public sealed class Reader
    {
        /// <summary>
        /// Moves on only when a whole record has been read. If Read throws part way, this still
        /// holds the record before, while the caller's frame may be half filled.
        /// </summary>
        private readonly InputFrame last = new();

        /// <summary>Reads the next record into <paramref name="frame"/>; throws <see cref="PackedDataException"/> on bad data.</summary>
        public void Read(PackedReader input, InputFrame frame)
        {
            ulong rawParts = input.UInt();
            // Checked before the cast, which would drop the high bits of the 64-bit value.
            if ((rawParts & ~(ulong)Part.All) != 0) throw input.Fail("a record has parts no game writes");
            var parts = (Part)rawParts;
            if ((parts & Part.PointerExact) != 0 && (parts & Part.PointerMoved) == 0) throw input.Fail("a record's pointer is exact without moving");
            // Parts without a flag keep the previous record's values, so the frame starts as a
            // copy of it. The events are then cleared, because they belong to a single tick.
            frame.CopyFrom(last);
            frame.ClearEvents();
            if ((parts & Part.PointerMoved) != 0) frame.PointerPosition = ReadPointer(input, parts);
            if ((parts & Part.PointerInside) != 0) frame.PointerInside = !last.PointerInside;
            if ((parts & Part.PointerHeld) != 0) SetBits(frame.PointerHeld, Mask(input.Byte(), 0x7, input, "held buttons"));
            if ((parts & Part.PointerEvents) != 0)
            {
                int events = Mask(input.Byte(), 0x3f, input, "button presses");
                // Undoes the writer's packing: 17 gives presses 1 (button 0) and releases 2
                // (button 1).
                SetBits(frame.PointerPressed, events & 0x7);
                SetBits(frame.PointerReleased, events >> 3);
            }
            if ((parts & Part.Scroll) != 0) frame.Scroll = new Vector2(input.Float("the scroll"), input.Float("the scroll"));
            if ((parts & Part.KeysHeld) != 0)
            {
                // Held keys are written as a full set, so the keys carried over must go first.
                frame.KeysHeld.Clear();
                foreach (var key in ReadKeys(input)) frame.KeysHeld.Add(key);
            }
            if ((parts & Part.KeysPressed) != 0) frame.KeysPressed.AddRange(ReadKeys(input));
            if ((parts & Part.KeysReleased) != 0) frame.KeysReleased.AddRange(ReadKeys(input));
            if ((parts & Part.KeysRepeated) != 0) frame.KeysRepeated.AddRange(ReadKeys(input));
            if ((parts & Part.Typed) != 0) frame.Typed.Append(input.Text(InputFrame.MaxTypedChars * 4, "the typed text"));
            if ((parts & Part.Touches) != 0) ReadTouches(input, frame.Touches);
            if ((parts & Part.PadNames) != 0)
                for (int pad = 0; pad < InputFrame.MaxPads; pad++) frame.PadNames[pad] = ReadPadName(input);
            if ((parts & Part.PadButtons) != 0)
                for (int pad = 0; pad < InputFrame.MaxPads; pad++) SetPadButtons(frame, pad, input);
            if ((parts & Part.PadAxes) != 0) ReadAxes(input, frame);
            if ((parts & Part.Window) != 0)
            {
                frame.ScreenWidth = input.UInt(MaxWindowSide, "the window's width");
                frame.ScreenHeight = input.UInt(MaxWindowSide, "the window's height");
                // The limit above only caps the size; a side of 0 is refused here.
                if (frame.ScreenWidth < 1 || frame.ScreenHeight < 1) throw input.Fail("the window has no size");
            }
            if ((parts & Part.Focus) != 0) frame.HasFocus = !last.HasFocus;
            last.CopyFrom(frame);
        }

        private Vector2 ReadPointer(PackedReader input, Part parts)
        {
            if ((parts & Part.PointerExact) != 0) return new Vector2(input.Float("the pointer"), input.Float("the pointer"));
            return new Vector2(Stepped(last.PointerPosition.X, input), Stepped(last.PointerPosition.Y, input));
        }

        /// <summary>
        /// Adds the step count to the previous coordinate: from 10 (2560 steps), 128 more gives
        /// 2688, which is 10.5. The range check matches OnStepGrid, so the result is exact in a
        /// float.
        /// </summary>
        private static float Stepped(float from, PackedReader input)
        {
            long steps = (long)(from * PointerSteps) + input.Int();
            if (Math.Abs(steps) >= MaxStepValue) throw input.Fail("the pointer moves off every screen");
            return steps / PointerSteps;
        }

        /// <summary>
        /// Checks the count before making the list, and accepts codes up to KeyCount - 1 except
        /// Key.None.
        /// </summary>
        private static List<Key> ReadKeys(PackedReader input)
        {
            int count = input.UInt(InputFrame.MaxKeys, "a key count");
            var keys = new List<Key>(count);
            for (int i = 0; i < count; i++)
            {
                int code = input.UInt(KeyCount - 1, "a key");
                if (code == (int)Key.None) throw input.Fail("a record names no key");
                keys.Add((Key)code);
            }
            return keys;
        }

        private static void ReadTouches(PackedReader input, List<TouchPoint> touches)
        {
            touches.Clear();
            int count = input.UInt(InputFrame.MaxTouches, "a touch count");
            for (int i = 0; i < count; i++)
            {
                long id = input.Int();
                // Touch numbers are read as 64-bit values, so the range is checked before the cast
                // could wrap one.
                if (id < int.MinValue || id > int.MaxValue) throw input.Fail("a touch's number is out of range");
                touches.Add(new TouchPoint((int)id, new Vector2(input.Float("a touch"), input.Float("a touch"))));
            }
        }

        private static string? ReadPadName(PackedReader input) => input.Byte() switch
        {
            0 => null,
            1 => input.Text(InputFrame.MaxPadNameChars * 4, "a pad's name"),
            _ => throw input.Fail("a pad is neither there nor gone"),
        };

        /// <summary>
        /// Sets all buttons of the pad, held or not, because the writer sends a pad's full state.
        /// </summary>
        private static void SetPadButtons(InputFrame frame, int pad, PackedReader input)
        {
            ulong bits = input.UInt();
            if (bits >> InputFrame.PadButtons != 0) throw input.Fail("a pad holds buttons it does not have");
            for (int b = 0; b < InputFrame.PadButtons; b++) frame.PadButtonsHeld[pad, b] = (bits & (1UL << b)) != 0;
        }

        private static void ReadAxes(PackedReader input, InputFrame frame)
        {
            for (int pad = 0; pad < InputFrame.MaxPads; pad++)
            {
                ulong changed = input.UInt();
                if (changed >> InputFrame.PadAxes != 0) throw input.Fail("a pad moves axes it does not have");
                // The frame still holds the last record's axes at this point, so each cell serves
                // as its own previous value.
                for (int axis = 0; axis < InputFrame.PadAxes; axis++)
                    if ((changed & (1UL << axis)) != 0) frame.PadAxesValues[pad, axis] = ReadAxis(input, frame.PadAxesValues[pad, axis]);
            }
        }

        /// <summary>
        /// Code 1 means exact bits follow; an even code is twice the step change. With the previous
        /// value at step 100, -6 gives step 97.
        /// </summary>
        private static float ReadAxis(PackedReader input, float previous)
        {
            long code = input.Int();
            if (code == 1) return input.Float("a pad's axis");
            if ((code & 1) != 0 || !OnAxisGrid(previous)) throw input.Fail("a pad's axis moves by steps from a value off their grid");
            long steps = AxisStep(previous) + code / 2;
            // Four times full range is the same limit that OnAxisGrid sets for the writer.
            if (Math.Abs(steps) > 4 * (long)AxisSteps) throw input.Fail("a pad's axis moves far past its end");
            return steps / AxisSteps;
        }

        /// <summary>
        /// Returns the value unchanged once no bit outside the allowed ones is set: 0x7 covers
        /// three buttons, 0x3f their presses and releases together.
        /// </summary>
        private static int Mask(byte value, int allowed, PackedReader input, string what)
        {
            if ((value & ~allowed) != 0) throw input.Fail($"the {what} name buttons that are not there");
            return value;
        }
    }

    /// <summary>
    /// True when a value survives the trip through a step count bit for bit, tested with the same
    /// division the reader does. 0.5 fails: 16383.5 rounds to 16384, and 16384 / 32767 is slightly
    /// more than 0.5, so it is written exactly.
    /// </summary>
    private static bool OnAxisGrid(float value)
    {
        // Negative zero is excluded by hand: it would pass the comparison below, yet lose its sign
        // as a whole number of steps.
        if (!float.IsFinite(value) || MathF.Abs(value) > 4f || (value == 0f && float.IsNegative(value))) return false;
        float steps = MathF.Round(value * AxisSteps);
        return BitConverter.SingleToInt32Bits(steps / AxisSteps) == BitConverter.SingleToInt32Bits(value);
    }

    /// <summary>
    /// Meant for values that passed OnAxisGrid. It rounds because the product may land just beside
    /// the whole number, where a plain cast could give the step below.
    /// </summary>
    private static long AxisStep(float value) => (long)MathF.Round(value * AxisSteps);

    /// <summary>
    /// Unlike ==, tells 0 from negative zero and finds a NaN equal to itself when the bits match.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool OnStepGrid(Vector2 p) => OnStepGrid(p.X) && OnStepGrid(p.Y);

    /// <summary>
    /// 10.5 is on the grid (2688 steps), 10.3 is not (2636.8). NaN and infinity fail the range
    /// test, and negative zero is refused because a step count cannot carry its sign.
    /// </summary>
    private static bool OnStepGrid(float value)
    {
        float steps = value * PointerSteps;
        bool negativeZero = value == 0f && float.IsNegative(value);
        return MathF.Abs(steps) < MaxStepValue && steps == MathF.Floor(steps) && !negativeZero;
    }

    /// <summary>
    /// Flag i becomes bit i, so the first and third set give 5. A byte holds at most eight flags.
    /// </summary>
    private static byte Bits(bool[] flags)
    {
        int bits = 0;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) bits |= 1 << i;
        return (byte)bits;
    }

    /// <summary>
    /// Writes each flag, so those whose bit is 0 are cleared as well.
    /// </summary>
    private static void SetBits(bool[] flags, int bits)
    {
        for (int i = 0; i < flags.Length; i++) flags[i] = (bits & (1 << i)) != 0;
    }

    /// <summary>
    /// Packs one pad's buttons, button b at bit b, the layout SetPadButtons unpacks.
    /// </summary>
    private static ulong PadButtonBits(InputFrame frame, int pad)
    {
        ulong bits = 0;
        for (int b = 0; b < InputFrame.PadButtons; b++)
            if (frame.PadButtonsHeld[pad, b]) bits |= 1UL << b;
        return bits;
    }

    /// <summary>
    /// Both arrays must have the same dimensions, as the bounds come from the first.
    /// </summary>
    private static bool SameCells(bool[,] a, bool[,] b)
    {
        for (int i = 0; i < a.GetLength(0); i++)
            for (int j = 0; j < a.GetLength(1); j++)
                if (a[i, j] != b[i, j]) return false;
        return true;
    }

    /// <summary>
    /// Compares bits, so a change from 0 to negative zero is recorded too.
    /// </summary>
    private static bool SameCells(float[,] a, float[,] b)
    {
        for (int i = 0; i < a.GetLength(0); i++)
            for (int j = 0; j < a.GetLength(1); j++)
                if (BitConverter.SingleToInt32Bits(a[i, j]) != BitConverter.SingleToInt32Bits(b[i, j])) return false;
        return true;
    }
}
