using OrbitRally.Engine.Ui;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// Where a text's lines fall inside its rectangle: centred as a block vertically, each line
/// aligned on its own. The renderer draws by it and the layout checks measure by it, so what
/// they check is what the window shows.
/// </summary>
internal static class TextPlacement
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>The top of the first line's glyphs, for lines of font size <paramref name="size"/>.</summary>
    public static float FirstLineTop(ScreenRect rect, float size, int lines)
    {
        var pitch = size * LineHeight;
        return rect.Y + (rect.Height - pitch * lines) / 2f + (pitch - size) / 2f;
    }

    /// <summary>The left end of a line <paramref name="width"/> pixels wide.</summary>
    public static float LineLeft(ScreenRect rect, TextAlignment alignment, float width) => alignment switch
    {
        TextAlignment.Left => rect.X,
        TextAlignment.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2f,
    };

    /// <summary>The box the text's glyphs cover, from its lines' widths at a font size of 1.</summary>
    public static ScreenRect Bounds(ScreenRect rect, TextAlignment alignment, float size, ReadOnlySpan<float> unitWidths)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var unit in unitWidths)
        {
            var x = LineLeft(rect, alignment, unit * size);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + unit * size);
        }

        var top = FirstLineTop(rect, size, unitWidths.Length);
        return new ScreenRect(left, top, right - left, size * LineHeight * (unitWidths.Length - 1) + size);
    }
}
