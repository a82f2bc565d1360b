using Raylib_cs;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// The UI's typeface: a clean TrueType font from the system, rendered large and scaled down
/// smoothly; Raylib's built-in pixel font when the system has none.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int AtlasSize = 96;

    // Raylib's own padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    };

    private readonly bool owned;
    private readonly bool measuringOnly;

    private UiFont(Font font, bool owned, string name, bool measuringOnly = false)
    {
        Font = font;
        this.owned = owned;
        Name = name;
        this.measuringOnly = measuringOnly;
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or "default".</summary>
    public string Name { get; }

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float Spacing => owned ? 0.01f : 0.1f;

    public static UiFont Load()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                font.Texture = texture;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, owned: true, path);
            }
        }

        return new UiFont(Raylib.GetFontDefault(), owned: false, "default");
    }

    /// <summary>
    /// The same font, glyph for glyph, built on the processor alone: what the window will draw
    /// can be measured without one (the layout checks do). It cannot draw. Null when the system
    /// has none of the fonts.
    /// </summary>
    public static UiFont? LoadForMeasuring()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var data = File.ReadAllBytes(path);
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* wanted = codepoints)
            {
                glyphs = Raylib.LoadFontData(file, data.Length, AtlasSize, wanted, codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                continue;
            }

            // The atlas is where a glyph without an advance takes its width from, as when drawing.
            Rectangle* recs;
            Raylib.UnloadImage(Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0));
            var font = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
            return new UiFont(font, owned: true, path, measuringOnly: true);
        }

        return null;
    }

    public void Dispose()
    {
        if (measuringOnly)
        {
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
        else if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    // Printable ASCII and Latin-1, plus the few typographic marks game texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x00D7 });

        // The arrowheads and the diamond that buttons and counters draw as text.
        list.AddRange(new[] { 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25C6 });
        return list.ToArray();
    }
}
