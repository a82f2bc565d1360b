namespace OrbitRally.Tests.EndToEnd;

/// <summary>Where light text lies in a screenshot.</summary>
internal static class ScreenInk
{
    /// <summary>
    /// The widths of the blank stretches between the words of one line of light text; with
    /// <paramref name="colouredOnly"/>, grey and white pixels (the stars behind a run) are no ink.
    /// </summary>
    public static List<int> WordGaps(PngImage image, int fromX, int toX, int fromY, int toY, bool colouredOnly = false)
    {
        var gaps = new List<int>();
        int? lastInk = null;
        for (var x = fromX; x < toX; x++)
        {
            var ink = false;
            for (var y = fromY; y < toY && !ink; y++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                ink = (r + g + b) / 3 > 140 && (!colouredOnly || Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 30);
            }

            if (!ink)
            {
                continue;
            }

            // A letter's own gaps are a few pixels; a space is wider.
            if (lastInk is { } last && x - last > 6)
            {
                gaps.Add(x - last);
            }

            lastInk = x;
        }

        return gaps;
    }
}
