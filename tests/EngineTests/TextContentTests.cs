/*
 * Covers how a Text keeps its content, which can be set as a string, a number or raw characters
 * and read back as Content or Characters. Revision is the change signal: it must move when the
 * shown characters differ and stay put otherwise. The later tests clone a Text through the runtime
 * and then write to both sides, to show that the character buffer is not shared.
 */
using System.Numerics;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Tests.EngineTests;

/// <summary>A text shows a string or characters written into its own buffer, and says when either changed.</summary>
public class TextContentTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(250, "250")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_number_shows_in_plain_decimal(int value, string shown)
    {
        var text = new Text { Content = "LIVES" };
        text.SetNumber(value);
        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void Written_characters_read_as_the_content_and_only_a_change_counts_as_one()
    {
        var text = new Text { Content = "LIVES" };
        var revision = text.Revision;

        text.Content = text.Content;
        Assert.Equal(revision, text.Revision);

        text.SetCharacters("12.3m");
        // Arguments are evaluated left to right: the old revision is passed first, then the
        // variable takes the new one, ready for the next comparison.
        Assert.NotEqual(revision, revision = text.Revision);
        Assert.Equal("12.3m", text.Characters.ToString());
        // Two reads return the same string instance, so reading unchanged content does not build a
        // new string each time.
        Assert.Same(text.Content, text.Content);
        Assert.Equal("12.3m", text.Content);

        text.SetCharacters("12.3m");
        Assert.Equal(revision, text.Revision);

        // Shorter, then longer than the buffer first made: no character of an earlier value shows.
        text.SetCharacters("7");
        Assert.Equal("7", text.Content);
        // 43 characters, far past the five written first, so the buffer has to grow.
        var longer = new string('9', 40) + ".0m";
        text.SetCharacters(longer);
        Assert.Equal(longer, text.Characters.ToString());
        Assert.NotEqual(revision, text.Revision);

        text.Content = null!;
        Assert.Equal("", text.Content);
        Assert.True(text.Characters.IsEmpty);
    }

    [Fact]
    public void A_clone_of_a_written_text_shows_its_characters_and_neither_writes_into_the_other()
    {
        Text? template = null;
        var fixture = new EngineFixture(scene => template = scene.CreateObject("label").AddComponent<Text>());
        template!.SetCharacters("41.0m");

        var clone = fixture.Runtime.Instantiate(template.Object, Vector3.Zero, Quaternion.Identity).GetComponent<Text>()!;
        template.SetCharacters("42.0m");
        Assert.Equal("41.0m", clone.Characters.ToString());
        clone.SetCharacters("99.9m");
        Assert.Equal("42.0m", template.Characters.ToString());
        Assert.Equal("99.9m", clone.Characters.ToString());

        var mirror = fixture.Scene.CreateObject("mirror").AddComponent<Text>();
        // Takes over what the template shows now and sets up no link: the later "43.0m" must not
        // reach the mirror.
        mirror.ShowSameAs(template);
        template.SetCharacters("43.0m");
        Assert.Equal("42.0m", mirror.Content);
    }

    [Theory]
    [InlineData("a string", 4)]
    [InlineData("written characters", 4)]
    [InlineData("written characters", 40)]
    public void Room_made_ahead_keeps_what_a_text_shows_and_a_clone_still_writes_into_its_own(string shown, int room)
    {
        Text? template = null;
        var fixture = new EngineFixture(scene => template = scene.CreateObject("label").AddComponent<Text>());
        // The case name only picks how "LIVES" gets in, as a string or through the buffer. Room
        // for 4 is less than its five characters, so reserving must not cut it; 40 is more.
        if (shown == "a string")
        {
            template!.Content = "LIVES";
        }
        else
        {
            template!.SetCharacters("LIVES");
        }

        var revision = template.Revision;
        template.ReserveCharacters(room);
        Assert.Equal("LIVES", template.Content);
        Assert.Equal(revision, template.Revision);

        // Cloned after the reservation, when a shared buffer would let the two writes below
        // overwrite each other.
        var clone = fixture.Runtime.Instantiate(template.Object, Vector3.Zero, Quaternion.Identity).GetComponent<Text>()!;
        clone.ReserveCharacters(room);
        clone.SetCharacters("3");
        template.SetCharacters("12.5m");
        Assert.Equal("3", clone.Content);
        Assert.Equal("12.5m", template.Content);
    }
}
