using OrbitRally.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// The game's icon: a small blue planet on a night-sky tile with a gold ring of road and a red car
/// on top. The window gets it at start; the release packages get it at the desktop theme's sizes
/// and as the macOS app's and the Windows program's icon.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The name the desktop entry and the icon theme know the icon by.</summary>
    public const string Name = "orbit-rally";

    /// <summary>The sizes in the hicolor theme that the packages ship.</summary>
    public static readonly int[] ThemeSizes = [48, 128, 256];

    private const int WindowSize = 64;

    // The art is laid out on a 64-unit grid and drawn this many pixels a unit, then shrunk to the
    // size asked for: the shrinking smooths the edges that raylib's image drawing leaves hard.
    private const int Grid = 64;
    private const int PixelsPerUnit = 16;

    private static readonly Color Night = new(10, 14, 32, 255);
    private static readonly Color Ocean = new(40, 110, 220, 255);
    private static readonly Color Land = new(60, 170, 90, 255);
    private static readonly Color Road = new(255, 190, 60, 255);
    private static readonly Color Car = new(230, 60, 60, 255);
    private static readonly Color Tyre = new(20, 20, 20, 255);

    public static void Apply()
    {
        var image = Draw(WindowSize);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Writes the icon as <c>hicolor/SIZExSIZE/apps/orbit-rally.png</c> under
    /// <paramref name="directory"/> (the desktop theme's layout), and beside it as
    /// <c>orbit-rally.icns</c> (the macOS app's) and <c>orbit-rally.ico</c> (the Windows program's).
    /// </summary>
    /// <returns>Whether every file was written.</returns>
    public static bool Export(string directory, DebugLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = true;
        foreach (var size in ThemeSizes)
        {
            var apps = Path.Combine(directory, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            written &= ExportPng(size, Path.Combine(apps, Name + ".png"), log);
        }

        if (!written || Pngs([128, 256, 512], log) is not { } apple || Pngs([16, 32, 48, 256], log) is not { } windows)
        {
            return false;
        }

        IconContainers.WriteIcns(Path.Combine(directory, Name + ".icns"), apple);
        IconContainers.WriteIco(Path.Combine(directory, Name + ".ico"), windows);
        return true;
    }

    /// <summary>The icon as PNG bytes at each size, or null (logged) when one could not be made.</summary>
    private static List<(int Size, byte[] Png)>? Pngs(int[] sizes, DebugLog log)
    {
        // raylib writes PNGs to files only; each size passes through this one on its way in.
        var scratch = Path.Combine(Path.GetTempPath(), $"orbit-rally-icon-{Guid.NewGuid():N}.png");
        try
        {
            var pngs = new List<(int Size, byte[] Png)>();
            foreach (var size in sizes)
            {
                if (!ExportPng(size, scratch, log))
                {
                    return null;
                }

                pngs.Add((size, File.ReadAllBytes(scratch)));
            }

            return pngs;
        }
        finally
        {
            File.Delete(scratch);
        }
    }

    private static bool ExportPng(int size, string path, DebugLog log)
    {
        var image = Draw(size);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            log.Warning($"The icon could not be written to {path}.");
        }

        return saved;
    }

    private static Image Draw(int size)
    {
        var image = Raylib.GenImageColor(Grid * PixelsPerUnit, Grid * PixelsPerUnit, Color.Blank);
        Tile(ref image, corner: 10);
        Disc(ref image, 32, 36, 25.5f, Road);
        Disc(ref image, 32, 36, 23.5f, Night);
        Disc(ref image, 32, 36, 22f, Ocean);
        Disc(ref image, 26, 34, 9f, Land);
        Disc(ref image, 41, 48, 6f, Land);
        Box(ref image, 25, 4, 14, 8, Car);
        Box(ref image, 23, 10, 4, 4, Tyre);
        Box(ref image, 37, 10, 4, 4, Tyre);
        Raylib.ImageResize(ref image, size, size);
        return image;
    }

    /// <summary>The night sky as a tile with rounded corners, so the icon sits well among others in a menu.</summary>
    private static void Tile(ref Image image, int corner)
    {
        Box(ref image, corner, 0, Grid - 2 * corner, Grid, Night);
        Box(ref image, 0, corner, Grid, Grid - 2 * corner, Night);
        foreach (var x in (ReadOnlySpan<int>)[corner, Grid - corner])
        {
            foreach (var y in (ReadOnlySpan<int>)[corner, Grid - corner])
            {
                Disc(ref image, x, y, corner, Night);
            }
        }
    }

    private static void Disc(ref Image image, float x, float y, float radius, Color color) =>
        Raylib.ImageDrawCircle(ref image, (int)(x * PixelsPerUnit), (int)(y * PixelsPerUnit), (int)(radius * PixelsPerUnit), color);

    private static void Box(ref Image image, int x, int y, int width, int height, Color color) =>
        Raylib.ImageDrawRectangle(ref image, x * PixelsPerUnit, y * PixelsPerUnit, width * PixelsPerUnit, height * PixelsPerUnit, color);
}
