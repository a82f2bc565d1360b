using System.Text;
using OrbitRally.Desktop.Ui;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Tests.Desktop;

/// <summary>How the window breaks a text into the lines it draws, measured with the window's own font.</summary>
public sealed class TextLayoutTests : IDisposable
{
    private readonly UiFont font = UiFont.LoadForMeasuring() ?? throw new InvalidOperationException($"The bundled UI font {UiFont.BundledPath} is missing.");
    private readonly TextLayouts layouts;

    public TextLayoutTests() => layouts = new TextLayouts(font);

    public void Dispose() => font.Dispose();

    [Theory]
    [InlineData("alpha beta gamma", "alpha beta", "alpha beta|gamma")]
    [InlineData("alpha   beta  gamma", "alpha   beta", "alpha   beta|gamma")] // runs of spaces stay as written; the one at a break goes
    [InlineData("    alpha  beta    gamma   ", "    alpha  beta    gamma", "    alpha  beta    gamma")] // a paragraph's leading spaces stay, trailing ones go
    [InlineData("alpha    beta", "alpha", "alpha|beta")]
    [InlineData("alpha extraordinarily beta", "alpha", "alpha|extraordinarily|beta")] // a word longer than the line stands alone
    [InlineData("alpha beta\r\ngamma\n\nbeta", "alpha beta gamma", "alpha beta|gamma||beta")] // paragraphs keep their breaks, an empty one too
    [InlineData("  ", "alpha", "")]
    public void Wrapping_puts_as_many_words_on_each_line_as_fit(string content, string widest, string lines)
    {
        // The margin keeps float rounding from pushing a line exactly as wide as the sample over
        // the limit.
        var limit = Width(widest) + 0.001f;

        var layout = layouts.Build(content, limit);

        Assert.Equal(lines, Lines(layout));
        for (var i = 0; i < layout.LineCount; i++)
        {
            // A wrapped line must report the width it has when laid out alone, so a space dropped
            // at the break must not count.
            Assert.Equal(Width(Lines(layout).Split('|')[i]), layout.UnitWidths[i], 4);
        }
    }

    [Fact]
    public void A_text_that_changes_is_laid_out_again_exactly_as_a_fresh_one()
    {
        var text = new Text { Wrap = true };
        var limit = Width("alpha beta") + 0.001f;
        string[] contents = ["alpha beta gamma delta epsilon\nzeta", "12.3m", "", "alpha\nbeta gamma", "ünïcödé ✓ beta"];
        foreach (var content in contents)
        {
            text.Content = content;
            Assert.Equal(Lines(layouts.Build(content, limit)), Lines(layouts.For(text, limit)));
        }

        // Written characters, not a string: the layout follows each new value.
        foreach (var value in new[] { "99.9m", "100.0m", "7.0m" })
        {
            text.SetCharacters(value);
            Assert.Equal(value, Lines(layouts.For(text, limit)));
        }

        text.Wrap = false;
        // With wrapping off, even a limit this narrow must leave the text on one line.
        Assert.Equal("7.0m", Lines(layouts.For(text, 0.001f)));
    }

    private float Width(string line) => layouts.Build(line).UnitWidths[0];

    private static string Lines(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = layout.Line(i);
            // A line's bytes end in a zero, checked here and cut off before decoding, so even an
            // empty line has a byte to index.
            Assert.Equal(0, line[^1]);
            lines[i] = Encoding.UTF8.GetString(line[..^1]);
        }

        return string.Join("|", lines);
    }
}
