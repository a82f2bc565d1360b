using System.Buffers.Binary;
using System.Text;

namespace OrbitRally.Game.Replays;

/// <summary>
/// Reads a replay's fields from bytes that are all in memory already, so no length a file
/// claims can make it allocate or wait: a field that runs past the end, a number wider than its
/// type and text that is no UTF-8 each end in a refusal of the file.
/// </summary>
internal ref struct ReplayBytes(ReadOnlySpan<byte> bytes)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> bytes = bytes;
    private int at;

    /// <summary>Bytes not read yet.</summary>
    public readonly int Left => bytes.Length - at;

    public byte Byte() => Take(1)[0];

    public short Int16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A count or index as the writer's 7-bit encoding stores it: at most five bytes, never negative.</summary>
    public int Count(string what)
    {
        var value = 0u;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return shift == 28 && b > 0x07 ? throw Damaged($"a {what} wider than 31 bits") : (int)value;
            }
        }

        throw Damaged($"a {what} wider than 31 bits");
    }

    /// <summary>Text as the writer stores it: its length in bytes, then UTF-8, at most <paramref name="maxBytes"/> long.</summary>
    public string Text(string what, int maxBytes)
    {
        var length = Count(what + " length");
        if (length > maxBytes)
        {
            throw Damaged($"a {what} of {length} bytes");
        }

        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw Damaged($"a {what} that is not text");
        }
    }

    /// <summary>The next <paramref name="count"/> bytes.</summary>
    public ReadOnlySpan<byte> Take(int count)
    {
        if (count > Left)
        {
            throw Damaged("it ends too soon");
        }

        var taken = bytes.Slice(at, count);
        at += count;
        return taken;
    }

    public static ReplayRefusedException Damaged(string why) => new($"is damaged ({why})");
}
