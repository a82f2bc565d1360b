using System.Xml;
using System.Xml.Serialization;

namespace OrbitRally.Game.Persistence;

/// <summary>Turns plain records into the stored XML text and back.</summary>
public static class Helper
{
    // Stored texts are data, never instructions: no DTD, so no entity can expand or reach a file or the network.
    private static readonly XmlReaderSettings ReaderSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    // One per thread: the record is saved from the game's thread, tests save from several.
    [ThreadStatic]
    private static PlainRecordWriter? plainWriter;

    /// <summary>
    /// The record as an indented XML document. The buffer is UTF-16, so the declaration names
    /// "utf-16"; lines end in a single line feed and the last line has none.
    /// </summary>
    public static string Serialize<T>(T toSerialize)
    {
        // The record is saved at every pickup: a plain record is written into a buffer kept
        // from one save to the next, so the text itself is the only new object of the writing.
        var plain = plainWriter ??= new PlainRecordWriter();
        plain.Begin();
        try
        {
            SerializerOf<T>.Instance.Serialize(plain, toSerialize);
            return plain.Text.ToString();
        }
        catch (Exception ex) when (ex is NotPlainException || ex.InnerException is NotPlainException)
        {
            return SerializeWithTextWriter(toSerialize);
        }
    }

    /// <summary>
    /// Makes the serializer of <typeparamref name="T"/> and writes a record twice, so that the
    /// first saves in play find everything made: the serializer's first write builds its code,
    /// its second the fast way it calls that code (several kilobytes, at the first pickup).
    /// </summary>
    public static void Prepare<T>()
        where T : new()
    {
        Serialize(new T());
        Serialize(new T());
    }

    // The standard writer, for what the plain one does not write: the same text.
    private static string SerializeWithTextWriter<T>(T toSerialize)
    {
        using var buffer = new StringWriter { NewLine = "\n" };
        using (var writer = new XmlTextWriter(buffer) { Formatting = Formatting.Indented, Indentation = 2 })
        {
            SerializerOf<T>.Instance.Serialize(writer, toSerialize);
        }

        return buffer.ToString();
    }

    /// <summary>
    /// A new record read from <paramref name="toDeserialize"/>. Fields start at their creation values
    /// and take the value of the child of the same name, in any order; unknown children are skipped.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not a readable document of <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string toDeserialize)
    {
        try
        {
            using var text = new StringReader(toDeserialize);
            using var reader = XmlReader.Create(text, ReaderSettings);
            return (T?)SerializerOf<T>.Instance.Deserialize(reader)
                ?? throw new InvalidDataException($"The text holds no {typeof(T).Name}.");
        }
        catch (Exception ex) when (ex is InvalidOperationException or XmlException)
        {
            throw new InvalidDataException($"The text is not a readable {typeof(T).Name} document: {ex.GetBaseException().Message}", ex);
        }
    }

    // Building a serializer is costly; one per record type is enough and it is safe to share.
    private static class SerializerOf<T>
    {
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
