using OrbitRally.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// The UI's typeface: DejaVu Sans Bold, shipped beside the game (with its licence) so every system
/// draws the same letters at the same widths, rendered large and scaled down smoothly. Raylib's
/// built-in pixel font stands in only when the file is missing or broken, with a warning.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int AtlasSize = 96;

    // Raylib's own padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    /// <summary>The font file, where the build puts it: next to the game's assembly.</summary>
    public static string BundledPath { get; } = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");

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

    /// <param name="log">Told when the bundled font cannot be used.</param>
    public static UiFont Load(DebugLog log)
    {
        if (File.Exists(BundledPath))
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(BundledPath, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                font.Texture = texture;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, owned: true, BundledPath);
            }
        }

        log.Warning($"The UI font {BundledPath} is missing or cannot be read; texts are drawn in Raylib's pixel font, at other widths.");
        return new UiFont(Raylib.GetFontDefault(), owned: false, "default");
    }

    /// <summary>
    /// The same font, glyph for glyph, built on the processor alone: what the window will draw
    /// can be measured without one (the layout checks do). It cannot draw. Null when the bundled
    /// file is missing or cannot be read.
    /// </summary>
    public static UiFont? LoadForMeasuring()
    {
        if (!File.Exists(BundledPath))
        {
            return null;
        }

        var data = File.ReadAllBytes(BundledPath);
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, AtlasSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        // The atlas is where a glyph without an advance takes its width from, as when drawing.
        Rectangle* recs;
        Raylib.UnloadImage(Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0));
        var measuring = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new UiFont(measuring, owned: true, BundledPath, measuringOnly: true);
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

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x00D7, 0x2212 });

        // The arrowheads and the diamond that buttons and counters draw as text.
        list.AddRange(new[] { 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25C6 });
        return list.ToArray();
    }
}
