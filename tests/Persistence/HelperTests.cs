/*
 * Pins the exact text of the save record and what the reader accepts. Records are serialized and
 * compared as whole documents, then read back and written again; hand-written XML goes through
 * Helper.Deserialize to check the fields or the InvalidDataException. The unreadable texts come
 * from SaveManagerTests, and the last test reads two of them with a permissive reader to prove
 * that they carry a working payload.
 */
using System.Xml;
using System.Xml.Serialization;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

public class HelperTests
{
    private const string Head =
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" +
        "<SaveState xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n";

    /// <summary>
    /// The last row sets bits 3 and 31: 0x80000008 as a signed int is -2147483648 + 8 =
    /// -2147483640, and the constant cast needs unchecked to compile.
    /// </summary>
    public static TheoryData<int, int, string> StoredForms => new()
    {
        { 99, 0, Head + "  <Diamonds>99</Diamonds>\n  <carOwned>0</carOwned>\n</SaveState>" },
        { 0, 8, Head + "  <Diamonds>0</Diamonds>\n  <carOwned>8</carOwned>\n</SaveState>" },
        { -5, unchecked((int)0x80000008), Head + "  <Diamonds>-5</Diamonds>\n  <carOwned>-2147483640</carOwned>\n</SaveState>" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Serialize_writes_the_five_line_document_exactly(int diamonds, int carOwned, string expected)
    {
        var text = Helper.Serialize(new SaveState { Diamonds = diamonds, carOwned = carOwned });

        Assert.Equal(expected, text);
        Assert.Equal(expected, Helper.Serialize(Helper.Deserialize<SaveState>(text)));
    }

    [Fact]
    public void A_new_record_holds_99_diamonds_and_no_car()
    {
        var record = new SaveState();

        Assert.Equal((99, 0), (record.Diamonds, record.carOwned));
        // Field names and their order decide the elements of the stored text, so a rename or a
        // swap would change the save format.
        Assert.Equal(new[] { "Diamonds", "carOwned" }, typeof(SaveState).GetFields().Select(f => f.Name));
    }

    /// <summary>
    /// A missing element leaves the value a new record has: 99 diamonds, 0 for carOwned. In the
    /// fifth row carOwned sits inside Extra, not directly under the root, so it stays 0.
    /// </summary>
    [Theory]
    [InlineData("<SaveState><carOwned>5</carOwned><Diamonds>7</Diamonds></SaveState>", 7, 5)]
    [InlineData("<SaveState><carOwned>5</carOwned></SaveState>", 99, 5)]
    [InlineData("<SaveState><Diamonds>3</Diamonds></SaveState>", 3, 0)]
    [InlineData("<SaveState />", 99, 0)]
    [InlineData("<SaveState colour=\"red\"><Wheels>4</Wheels><Diamonds>12</Diamonds><Extra><carOwned>1</carOwned></Extra></SaveState>", 12, 0)]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?><SaveState xmlns:q=\"urn:x\"><Diamonds> 42 </Diamonds><carOwned>-1</carOwned></SaveState>", 42, -1)]
    public void Deserialize_takes_children_by_name_in_any_order_and_keeps_creation_values_for_missing_ones(string text, int diamonds, int carOwned)
    {
        var record = Helper.Deserialize<SaveState>(text);

        Assert.Equal((diamonds, carOwned), (record.Diamonds, record.carOwned));
    }

    [Theory]
    [MemberData(nameof(SaveManagerTests.UnreadableTexts), MemberType = typeof(SaveManagerTests))]
    public void Deserialize_refuses_what_is_not_a_readable_record(string name, string text)
    {
        var error = Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveState>(text));
        Assert.False(string.IsNullOrEmpty(error.Message), name);
    }

    [Theory]
    [InlineData("internal entity")]
    [InlineData("external entity")]
    public void The_entity_texts_would_grant_5000_diamonds_to_a_reader_that_processed_them(string name)
    {
        // Shows that the refusal above is what stands between a crafted text and the balance.
        var text = SaveManagerTests.UnreadableTexts.Single(row => (string)row[0] == name)[1].ToString()!;
        // Both settings are needed: parsing the DTD expands the internal entity, and the resolver
        // reads 5000 from a file for the external one.
        var permissive = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = new XmlUrlResolver() };
        using var reader = XmlReader.Create(new StringReader(text), permissive);

        var record = (SaveState)new XmlSerializer(typeof(SaveState)).Deserialize(reader)!;

        Assert.Equal(5000, record.Diamonds);
    }
}
