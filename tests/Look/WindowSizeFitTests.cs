/*
 * Checks how PlayerSettings picks a window size from the screen's limit and the window's present
 * size, with no runtime or window involved.
 */
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Look;

public sealed class WindowSizeFitTests
{
    /// <summary>
    /// The last case has a screen narrower than the smallest size: 960x540 is offered all the same,
    /// so the list is never empty.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "960x540 1280x720")]
    [InlineData(1920, 1080, "960x540 1280x720 1600x900 1920x1080")]
    [InlineData(800, 600, "960x540")]
    public void TheSettingsOfferOnlyTheSizesTheScreenHolds(int width, int height, string offered)
    {
        var settings = new PlayerSettings { ScreenLimit = (width, height), WindowSize = (960, 540) };
        var seen = new List<string>();
        // One step more than there are sizes, so the choice wraps round; sizes met again are left
        // out of the list.
        for (var i = 0; i < PlayerSettings.WindowSizes.Length + 1; i++)
        {
            var (w, h) = settings.WindowSize;
            if (!seen.Contains($"{w}x{h}"))
            {
                seen.Add($"{w}x{h}");
            }

            settings.NextWindowSize();
        }

        Assert.Equal(offered, string.Join(' ', seen));
    }

    [Fact]
    public void AStoredSizeLargerThanTheScreenIsBroughtDownToTheLargestThatFits()
    {
        var settings = new PlayerSettings { WindowSize = (2560, 1440) };
        settings.ScreenLimit = (1280, 720);

        // Returns the size it replaced, and null once nothing has to change. Setting ScreenLimit
        // alone leaves the stored size as it was.
        Assert.Equal((2560, 1440), settings.FitToScreen());
        Assert.Equal((1280, 720), settings.WindowSize);
        Assert.Null(settings.FitToScreen());
    }

    [Fact]
    public void TheNextSizeFollowsTheWindowAsItIsNotTheSizeLastChosen()
    {
        // Dragged to 1100 wide after 960×540 was chosen: the next size is the first one wider.
        var settings = new PlayerSettings { ScreenLimit = (1920, 1080), WindowSize = (960, 540), WindowNow = (1100, 640) };
        settings.NextWindowSize();
        Assert.Equal((1280, 720), settings.WindowSize);

        // Dragged back below the size chosen, choosing it again is still a choice the window must follow.
        settings.WindowNow = (1000, 600);
        var choices = settings.SizeChoices;
        var changed = 0;
        settings.Changed += () => changed++;
        settings.NextWindowSize();
        // WindowSize is 1280×720 before and after, so only the higher SizeChoices and the one
        // Changed event tell the window to resize.
        Assert.Equal(((1280, 720), choices + 1, 1), (settings.WindowSize, settings.SizeChoices, changed));
    }
}
