using OrbitRally.Desktop.Platform;

namespace OrbitRally.Tests.Desktop;

public sealed class WindowSizingTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(960, 540, 800, 600, 800, 540)]   // larger than the screen: as large as the screen
    [InlineData(400, 225, 1920, 1080, 640, 360)] // below the minimum: brought up to it
    [InlineData(400, 225, 600, 300, 600, 300)]   // a screen below the minimum: the whole screen
    [InlineData(5000, 100, 0, 0, 5000, 360)]     // no screen known: only the minimum holds
    public void ASizeIsKeptWithinTheScreenAndAboveTheReadableMinimum(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        (int, int)? screen = screenWidth > 0 ? (screenWidth, screenHeight) : null;
        Assert.Equal((fitWidth, fitHeight), WindowSizing.Fit((width, height), screen));
    }
}
