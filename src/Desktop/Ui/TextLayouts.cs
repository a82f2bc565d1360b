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

    /// <summary>The text's layout for lines of at most <paramref name="maxUnitWidth"/> (at a font size of 1) when it wraps.</summary>
    public TextLayout For(Text text, float maxUnitWidth)
    {
        var limit = text.Wrap ? maxUnitWidth : float.PositiveInfinity;
        if (!layouts.TryGetValue(text, out var layout) || !ReferenceEquals(layout.Content, text.Content) || MathF.Abs(layout.MaxUnitWidth - limit) > 0.01f)
        {
            layout = Build(text.Content, limit);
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

    /// <summary>Encodes and measures a text's lines, as drawing them will.</summary>
    public TextLayout Build(string content, float maxUnitWidth = float.PositiveInfinity)
    {
        var parts = new List<string>();
        foreach (var paragraph in content.Split('\n'))
        {
            var line = paragraph.TrimEnd('\r');
            if (float.IsPositiveInfinity(maxUnitWidth))
            {
                parts.Add(line);
            }
            else
            {
                WrapInto(parts, line, maxUnitWidth);
            }
        }

        var lines = new byte[parts.Count][];
        var widths = new float[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            lines[i] = bytes;
            widths[i] = UnitWidth(bytes);
        }

        return new TextLayout(content, lines, widths, maxUnitWidth);
    }

    // Greedy: as many words on each line as fit; a word longer than the line stands alone.
    private void WrapInto(List<string> lines, string paragraph, float maxUnitWidth)
    {
        var current = "";
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && UnitWidth(Encoding.UTF8.GetBytes(longer + "\0")) > maxUnitWidth)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = longer;
            }
        }

        lines.Add(current);
    }

    private float UnitWidth(byte[] terminated)
    {
        var baseSize = font.Font.BaseSize;
        fixed (byte* p = terminated)
        {
            return Raylib.MeasureTextEx(font.Font, (sbyte*)p, baseSize, font.Spacing * baseSize).X / baseSize;
        }
    }
}

/// <summary>A text's lines as null-terminated UTF-8, each line's width at a font size of 1, and the width they were wrapped to.</summary>
internal sealed record TextLayout(string Content, byte[][] Lines, float[] UnitWidths, float MaxUnitWidth);
