using System.Globalization;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Writes the save record's XML, the very text the XML serializer writes for it (see
/// <see cref="Helper.Serialize{T}"/>), into a buffer kept from one save to the next. The record
/// is saved at every pickup; the serializer's own objects and the new text made a kilobyte of
/// garbage a save. It writes only while its text is the serializer's, which it checks once as it
/// is made: a record that gains a field is written the serializer's way until this is taught it.
/// </summary>
internal sealed class SaveRecordText
{
    private const string Head =
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" +
        "<SaveState xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <Diamonds>";

    private const string BetweenFields = "</Diamonds>\n  <carOwned>";
    private const string Tail = "</carOwned>\n</SaveState>";

    // The head, both fields at their longest and the tail.
    private readonly char[] buffer = new char[Head.Length + BetweenFields.Length + Tail.Length + 2 * 11];

    public SaveRecordText()
    {
        var probe = new SaveState { Diamonds = int.MinValue, carOwned = 20_480_531 };
        Writes = Write(probe).SequenceEqual(Helper.Serialize(probe));
    }

    /// <summary>False when the serializer writes the record otherwise: then its text is the one to store.</summary>
    public bool Writes { get; }

    /// <summary>The record's text, valid until the next call.</summary>
    public ReadOnlySpan<char> Write(SaveState state)
    {
        var span = buffer.AsSpan();
        var length = Append(span, 0, Head);
        length += Number(span[length..], state.Diamonds);
        length += Append(span, length, BetweenFields);
        length += Number(span[length..], state.carOwned);
        length += Append(span, length, Tail);
        return span[..length];
    }

    private static int Append(Span<char> span, int at, string text)
    {
        text.CopyTo(span[at..]);
        return text.Length;
    }

    // As the serializer writes an int: invariant digits, a leading minus.
    private static int Number(Span<char> span, int value)
    {
        value.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        return written;
    }
}
