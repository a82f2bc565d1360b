using System.Text;
using Raylib_cs;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// The lines of a text, encoded for Raylib and measured, kept until the text's content changes;
/// drawing a text that did not change encodes and measures nothing.
/// </summary>
internal sealed unsafe class TextLayouts
{
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<Text, TextLayout> layouts = new();
    private readonly List<Text> gone = new();
    private readonly UiFont font;
    private int framesSinceSweep;

    public TextLayouts(UiFont font) => this.font = font;

    public TextLayout For(Text text)
    {
        if (!layouts.TryGetValue(text, out var layout) || !ReferenceEquals(layout.Content, text.Content))
        {
            layout = Build(text.Content);
            layouts[text] = layout;
        }

        return layout;
    }

    /// <summary>Now and then drops the layouts of texts that no longer exist.</summary>
    public void EndFrame()
    {
        if (++framesSinceSweep < SweepEveryFrames)
        {
            return;
        }

        framesSinceSweep = 0;
        gone.Clear();
        foreach (var text in layouts.Keys)
        {
            if (!text.IsAlive)
            {
                gone.Add(text);
            }
        }

        foreach (var text in gone)
        {
            layouts.Remove(text);
        }
    }

    private TextLayout Build(string content)
    {
        var parts = content.Split('\n');
        var lines = new byte[parts.Length][];
        var widths = new float[parts.Length];
        var baseSize = font.Font.BaseSize;
        for (var i = 0; i < parts.Length; i++)
        {
            var line = parts[i].TrimEnd('\r');
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            lines[i] = bytes;
            fixed (byte* p = bytes)
            {
                widths[i] = Raylib.MeasureTextEx(font.Font, (sbyte*)p, baseSize, font.Spacing * baseSize).X / baseSize;
            }
        }

        return new TextLayout(content, lines, widths);
    }
}

/// <summary>A text's lines as null-terminated UTF-8, and each line's width at a font size of 1.</summary>
internal sealed record TextLayout(string Content, byte[][] Lines, float[] UnitWidths);
