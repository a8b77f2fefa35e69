using System.Buffers.Binary;
using System.Text;

namespace Slimeherd.Engine.Input;

/// <summary>
/// Reads what <see cref="PackedWriter"/> wrote, checking every step: reading past the end, an overlong
/// number, a text that is not UTF-8 or longer than asked, or a float that is not finite throws a
/// <see cref="PackedDataException"/> saying what and where.
/// </summary>
public sealed class PackedReader(byte[] data, int start = 0, int end = -1)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly int end = end < 0 ? data.Length : end;
    private int position = start;

    public int Position => position;

    public bool AtEnd => position >= end;

    public int Remaining => end - position;

    public byte Byte()
    {
        Need(1, "a byte");
        return data[position++];
    }

    public ulong UInt()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw Fail("a number runs past 64 bits");
    }

    /// <summary>A number from 0 to <paramref name="max"/>.</summary>
    public int UInt(int max, string what)
    {
        ulong value = UInt();
        if (value > (ulong)max) throw Fail($"{what} is {value}, more than {max}");
        return (int)value;
    }

    public long Int()
    {
        ulong raw = UInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A finite float.</summary>
    public float Float(string what)
    {
        Need(4, what);
        float value = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(position));
        position += 4;
        if (!float.IsFinite(value)) throw Fail($"{what} is not a finite number");
        return value;
    }

    public ulong UInt64Fixed()
    {
        Need(8, "a 64-bit number");
        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(position));
        position += 8;
        return value;
    }

    /// <summary>A UTF-8 text of at most <paramref name="maxBytes"/> bytes.</summary>
    public string Text(int maxBytes, string what)
    {
        int count = UInt(maxBytes, what + "'s length");
        Need(count, what);
        string text;
        try
        {
            text = StrictUtf8.GetString(data, position, count);
        }
        catch (DecoderFallbackException)
        {
            throw Fail($"{what} is not UTF-8 text");
        }
        position += count;
        return text;
    }

    public PackedDataException Fail(string problem) => new($"{problem} (at byte {position})");

    private void Need(int count, string what)
    {
        if (count > end - position) throw Fail($"the data ends before {what}");
    }
}
