using System.Buffers.Binary;
using System.Text;

namespace Quarrow.Game.State.Format;

/// <summary>
/// Reads little-endian values from a byte span. Every length is checked against the bytes that remain before anything
/// is taken or allocated, and every failure is an <see cref="InvalidDataException"/> naming the offset.
/// </summary>
internal ref struct ByteCursor
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> data;
    private int position;

    public ByteCursor(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Position => position;
    public readonly int Remaining => data.Length - position;
    public readonly bool AtEnd => position == data.Length;

    public readonly InvalidDataException Fail(string message) => new($"at byte {position}: {message}");

    public ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count < 0 || count > Remaining) throw Fail($"{what} needs {count} bytes, {Remaining} remain");
        var slice = data.Slice(position, count);
        position += count;
        return slice;
    }

    public byte Byte(string what) => Take(1, what)[0];

    public int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    public float Single(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));

    public bool Boolean(string what)
    {
        var start = position;
        var b = Byte(what);
        if (b > 1)
        {
            position = start;
            throw Fail($"{what} is a flag but holds {b}");
        }
        return b == 1;
    }

    /// <summary>A UTF-8 text preceded by its byte count in 7-bit groups, low group first (at most five groups, 31 bits).</summary>
    public string LengthPrefixedString(string what)
    {
        var start = position;
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = Byte(what);
            // The fifth group may carry only the top bits of a positive 32-bit count.
            if (shift == 28 && b > 0x07)
            {
                position = start;
                throw Fail($"the length of {what} is out of range");
            }
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        var bytes = Take(length, what);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Fail($"{what} is not valid UTF-8");
        }
    }
}
