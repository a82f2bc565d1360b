using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace OrbitRally.Game.Persistence;

/// <summary>Turns plain records into the stored XML text and back.</summary>
public static class Helper
{
    // Stored texts are data, never instructions: no DTD, so no entity can expand or reach a file or the network.
    private static readonly XmlReaderSettings ReaderSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>
    /// The record as an indented XML document. The buffer is UTF-16, so the declaration names
    /// "utf-16"; lines end in a single line feed and the last line has none.
    /// </summary>
    public static string Serialize<T>(T toSerialize)
    {
        // The plain text writer sets up none of the large buffers of XmlWriter.Create, and the
        // record is saved at every pickup: a quarter of the garbage for the same text. The new
        // buffer starts as long as the last text of the type, so it does not grow while written.
        using var buffer = new StringWriter(new StringBuilder(SerializerOf<T>.LastLength + 16)) { NewLine = "\n" };
        using (var writer = new XmlTextWriter(buffer) { Formatting = Formatting.Indented, Indentation = 2 })
        {
            SerializerOf<T>.Instance.Serialize(writer, toSerialize);
        }

        var text = buffer.ToString();
        SerializerOf<T>.LastLength = text.Length;
        return text;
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

        // Only a size hint: a race between threads costs at most a buffer that grows.
        public static int LastLength = 240;
    }
}
