namespace OrbitRally.Desktop.Platform;

/// <summary>The window's size limits: never so small that text turns unreadable, never larger than the screen.</summary>
internal static class WindowSizing
{
    /// <summary>At a UI scale of one half, the smallest text is still 7 pixels high; smaller is unreadable.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>A size brought within the screen (when known), and up to the minimum where the screen holds it.</summary>
    public static (int Width, int Height) Fit((int Width, int Height) size, (int Width, int Height)? screen)
    {
        var (maxWidth, maxHeight) = screen is { Width: > 0, Height: > 0 } s ? s : (int.MaxValue, int.MaxValue);
        return (Math.Clamp(size.Width, Math.Min(MinWidth, maxWidth), maxWidth), Math.Clamp(size.Height, Math.Min(MinHeight, maxHeight), maxHeight));
    }
}
