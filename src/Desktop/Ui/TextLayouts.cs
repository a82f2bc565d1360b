using System.Text;
using Raylib_cs;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// The lines of a text, encoded for Raylib and measured, kept until the text changes; drawing a
/// text that did not change encodes and measures nothing, and a text that changes (a counter)
/// is encoded again into the same buffers, making no new string or array once they have room.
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
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts[text] = layout;
            Build(layout, text.Characters, limit);
            layout.Revision = text.Revision;
        }
        else if (layout.Revision != text.Revision || MathF.Abs(layout.MaxUnitWidth - limit) > 0.01f)
        {
            Build(layout, text.Characters, limit);
            layout.Revision = text.Revision;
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
    public TextLayout Build(ReadOnlySpan<char> content, float maxUnitWidth = float.PositiveInfinity)
    {
        var layout = new TextLayout();
        Build(layout, content, maxUnitWidth);
        return layout;
    }

    private void Build(TextLayout layout, ReadOnlySpan<char> content, float maxUnitWidth)
    {
        layout.Clear(maxUnitWidth);
        foreach (var range in content.Split('\n'))
        {
            var paragraph = content[range].TrimEnd('\r');
            if (float.IsPositiveInfinity(maxUnitWidth))
            {
                layout.StartLine();
                layout.Append(paragraph);
            }
            else
            {
                WrapInto(layout, paragraph, maxUnitWidth);
            }
        }

        for (var i = 0; i < layout.LineCount; i++)
        {
            layout.SetWidth(i, UnitWidth(layout.Line(i)));
        }
    }

    // Greedy: as many words on each line as fit; a word longer than the line stands alone. The
    // spaces between words stay as written (a text may line things up with runs of them), and
    // so do those a paragraph starts with; the run at a break goes, as do trailing ones. A word
    // is tried by encoding it after its spaces at the end of the line; when the line is then too
    // wide, those spaces end the line and the word starts the next.
    private void WrapInto(TextLayout layout, ReadOnlySpan<char> paragraph, float maxUnitWidth)
    {
        layout.StartLine();
        var first = true;
        var i = 0;
        while (i < paragraph.Length)
        {
            var runStart = i;
            while (i < paragraph.Length && paragraph[i] == ' ')
            {
                i++;
            }

            var wordStart = i;
            while (i < paragraph.Length && paragraph[i] != ' ')
            {
                i++;
            }

            if (i == wordStart)
            {
                break;
            }

            if (first)
            {
                layout.Append(paragraph[..i]);
                first = false;
                continue;
            }

            var run = layout.Append(paragraph[runStart..wordStart]);
            var word = layout.Append(paragraph[wordStart..i]);
            if (UnitWidth(layout.Line(layout.LineCount - 1)) > maxUnitWidth)
            {
                layout.BreakAt(run, word);
            }
        }
    }

    private float UnitWidth(ReadOnlySpan<byte> terminated)
    {
        var baseSize = font.Font.BaseSize;
        fixed (byte* p = terminated)
        {
            return Raylib.MeasureTextEx(font.Font, (sbyte*)p, baseSize, font.Spacing * baseSize).X / baseSize;
        }
    }
}

/// <summary>
/// A text's lines as null-terminated UTF-8 in one buffer, each line's width at a font size of 1,
/// and the width they were wrapped to. Rebuilt in place when its text changes.
/// </summary>
internal sealed class TextLayout
{
    private byte[] bytes = new byte[32];
    private int[] starts = new int[2];
    private float[] widths = new float[2];
    private int end;

    public int LineCount { get; private set; }

    public float MaxUnitWidth { get; private set; }

    /// <summary>The text's revision this layout was built from.</summary>
    public int Revision { get; set; }

    /// <summary>Line <paramref name="i"/>'s bytes, with the terminating zero.</summary>
    public ReadOnlySpan<byte> Line(int i) => bytes.AsSpan(starts[i], LineEnd(i) - starts[i] + 1);

    /// <summary>Each line's width at a font size of 1.</summary>
    public ReadOnlySpan<float> UnitWidths => widths.AsSpan(0, LineCount);

    internal void Clear(float maxUnitWidth)
    {
        MaxUnitWidth = maxUnitWidth;
        LineCount = 0;
        end = 0;
    }

    /// <summary>Starts a new, empty line after the last one.</summary>
    internal void StartLine()
    {
        var start = LineCount == 0 ? 0 : end + 1;
        Room(start + 1);
        end = start;
        bytes[end] = 0;
        AddLine(start);
    }

    /// <summary>Encodes <paramref name="characters"/> at the end of the last line; returns where they start.</summary>
    internal int Append(ReadOnlySpan<char> characters)
    {
        var at = end;
        Room(end + Encoding.UTF8.GetMaxByteCount(characters.Length) + 1);
        end += Encoding.UTF8.GetBytes(characters, bytes.AsSpan(end));
        bytes[end] = 0;
        return at;
    }

    /// <summary>
    /// Ends the last line where the run of one-byte spaces at <paramref name="run"/> begins; the
    /// run goes, and what follows it, from <paramref name="next"/> on, starts a new line.
    /// </summary>
    internal void BreakAt(int run, int next)
    {
        bytes[run] = 0;
        var moved = end - next;
        bytes.AsSpan(next, moved + 1).CopyTo(bytes.AsSpan(run + 1));
        end = run + 1 + moved;
        AddLine(run + 1);
    }

    internal void SetWidth(int i, float width) => widths[i] = width;

    private int LineEnd(int i) => i + 1 < LineCount ? starts[i + 1] - 1 : end;

    private void AddLine(int start)
    {
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, starts.Length * 2);
            Array.Resize(ref widths, widths.Length * 2);
        }

        starts[LineCount++] = start;
    }

    private void Room(int size)
    {
        if (bytes.Length < size)
        {
            Array.Resize(ref bytes, Math.Max(size, bytes.Length * 2));
        }
    }
}
