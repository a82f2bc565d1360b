namespace OrbitRally.Tests.EndToEnd;

/// <summary>Where light text lies in a screenshot.</summary>
internal static class ScreenInk
{
    // A letter's own gaps are a few pixels; a space is wider.
    private const int LetterGap = 6;

    // Ink this small in both directions is a speck (a tinted star behind the HUD), not a word.
    private const int SpeckSize = 4;

    /// <summary>
    /// The widths of the blank stretches between the words of one line of light text; with
    /// <paramref name="colouredOnly"/>, grey and white pixels (the stars behind a run) are no ink.
    /// </summary>
    public static List<int> WordGaps(PngImage image, int fromX, int toX, int fromY, int toY, bool colouredOnly = false)
    {
        var words = new List<(int First, int Last, int Top, int Bottom)>();
        for (var x = fromX; x < toX; x++)
        {
            int? top = null;
            var bottom = 0;
            for (var y = fromY; y < toY; y++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                if ((r + g + b) / 3 > 140 && (!colouredOnly || Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 30))
                {
                    top ??= y;
                    bottom = y;
                }
            }

            if (top is not { } inkTop)
            {
                continue;
            }

            if (words.Count > 0 && x - words[^1].Last <= LetterGap)
            {
                var word = words[^1];
                words[^1] = (word.First, x, Math.Min(word.Top, inkTop), Math.Max(word.Bottom, bottom));
            }
            else
            {
                words.Add((x, x, inkTop, bottom));
            }
        }

        words.RemoveAll(w => w.Last - w.First < SpeckSize && w.Bottom - w.Top < SpeckSize);
        var gaps = new List<int>();
        for (var i = 1; i < words.Count; i++)
        {
            gaps.Add(words[i].First - words[i - 1].Last);
        }

        return gaps;
    }
}
