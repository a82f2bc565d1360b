/*
 * Compares the text from Helper.Serialize and PlainRecordWriter with that of a standard indented
 * XmlTextWriter. Standard produces the reference text for a record. The records run through one
 * loop in list order, so that anything one of them leaves behind in the kept buffer would show in
 * the next.
 */
using System.Xml;
using System.Xml.Serialization;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

/// <summary>The save's text is written into a kept buffer, and must read exactly as the standard indented writer's.</summary>
public class PlainRecordWriterTests
{
    /// <summary>
    /// Mixes attribute, text, number, flag, list and nested object, so that the serializer drives
    /// different writer calls.
    /// </summary>
    public class Sample
    {
        [XmlAttribute]
        public string? Tag;

        public string? Name;

        public int Count;

        public bool On;

        public float Ratio;

        public List<int>? Items;

        public Part? Part;
    }

    public class Part
    {
        public string? Note;
    }

    /// <summary>
    /// The order is part of the test: the record with a tab and line breaks goes the standard way,
    /// and plain records follow it to show that the switch leaves nothing behind.
    /// </summary>
    public static IEnumerable<(string Case, object Record)> Records =>
    [
        ("the save record", new SaveState { Diamonds = 1234, carOwned = -1 }),
        ("plain fields", new Sample { Name = "car", Count = 3, On = true, Ratio = 0.5f }),
        ("escaped text and attribute", new Sample { Tag = "x \"y\" & <z>", Name = "a & b < c > d \"e\" 'f'" }),
        ("empty text, empty list", new Sample { Tag = "", Name = "", Items = [] }),
        ("control characters, the standard way", new Sample { Name = "tab\there\nline\r" }),
        ("a plain record after one written the standard way", new Sample { Name = "after" }),
        ("nested and listed", new Sample { Items = [1, -2, 300], Part = new Part { Note = "n" } }),
        ("characters beyond the plain set", new Sample { Name = "✓ 𝄞 \uFFFD" }),
        ("extreme numbers", new Sample { Count = int.MinValue, Ratio = float.NaN }),
        ("the save record again", new SaveState()),
    ];

    [Fact]
    public void Records_written_one_after_another_read_exactly_as_the_standard_writer_writes_them()
    {
        foreach (var (name, record) in Records)
        {
            // The casts pass the record under its concrete type rather than as object.
            var written = record is SaveState save ? Helper.Serialize(save) : Helper.Serialize((Sample)record);
            Assert.True(Standard(record) == written, $"{name}:\n{written}");
        }
    }

    [Fact]
    public void The_save_record_needs_nothing_the_plain_writer_refuses()
    {
        // Else every save would quietly take the standard writer's way, with its garbage.
        var writer = new PlainRecordWriter();
        // Begin comes before the serializer runs. Helper is bypassed, so a refusal cannot be
        // hidden by a fallback.
        writer.Begin();
        new XmlSerializer(typeof(SaveState)).Serialize(writer, new SaveState { Diamonds = 5 });

        Assert.Equal(Standard(new SaveState { Diamonds = 5 }), writer.Text.ToString());
    }

    // How the stored text was written before the kept buffer: a new indented writer per save.
    private static string Standard(object record)
    {
        using var buffer = new StringWriter { NewLine = "\n" };
        using (var writer = new XmlTextWriter(buffer) { Formatting = Formatting.Indented, Indentation = 2 })
        {
            new XmlSerializer(record.GetType()).Serialize(writer, record);
        }

        // The inner writer is closed by now, so its output is all in the buffer.
        return buffer.ToString();
    }
}
