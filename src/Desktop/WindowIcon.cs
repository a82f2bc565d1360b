using Raylib_cs;

namespace OrbitRally.Desktop;

/// <summary>The window's icon, drawn at start: a small blue planet on the night sky with a gold ring of road and a red car on top.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(10, 14, 32, 255));
        const int centre = Size / 2;
        Raylib.ImageDrawCircle(ref image, centre, centre + 4, 22, new Color(40, 110, 220, 255));
        Raylib.ImageDrawCircle(ref image, centre - 6, centre - 2, 9, new Color(60, 170, 90, 255));
        Raylib.ImageDrawCircle(ref image, centre + 9, centre + 12, 6, new Color(60, 170, 90, 255));
        Raylib.ImageDrawCircleLines(ref image, centre, centre + 4, 24, new Color(255, 190, 60, 255));
        Raylib.ImageDrawCircleLines(ref image, centre, centre + 4, 25, new Color(255, 190, 60, 255));
        Raylib.ImageDrawRectangle(ref image, centre - 7, 4, 14, 8, new Color(230, 60, 60, 255));
        Raylib.ImageDrawRectangle(ref image, centre - 9, 10, 4, 4, new Color(20, 20, 20, 255));
        Raylib.ImageDrawRectangle(ref image, centre + 5, 10, 4, 4, new Color(20, 20, 20, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
