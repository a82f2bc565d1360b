namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// The render scale draws the 3D view at a share of the window's pixels and stretches it over
/// the window, and the UI over it at the window's own resolution: at 50 % the planet is coarser,
/// the HUD's buttons are the very pixels they are at 100 %.
/// </summary>
[Collection(nameof(RenderScaleWindowTests))]
public sealed class RenderScaleWindowTests
{
    // The pause button's face, top right of the 1280×720 run: opaque, drawn by the UI alone.
    private const int ButtonX = 1192, ButtonY = 26, ButtonSize = 56;

    [WindowFact]
    public void Half_scale_draws_the_view_coarser_and_the_ui_exactly_as_at_full_scale()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-render-scale-");
        try
        {
            var (full, fullReport) = Draw(work, "100");
            var (half, halfReport) = Draw(work, "50");

            Assert.Equal((100, false), fullReport);
            Assert.Equal((50, false), halfReport);
            Assert.Equal((full.Width, full.Height), (half.Width, half.Height));
            var differing = FixedStepFrame.Differing(full, half, 0, 0, full.Width, full.Height);
            Assert.True(differing > 20_000, $"Only {differing} pixels changed at half scale: the view was not drawn coarser.");
            Assert.Equal(0, FixedStepFrame.Differing(full, half, ButtonX, ButtonY, ButtonSize, ButtonSize));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>The fixed-step frame drawn at <paramref name="scale"/>, and the scale its frame report gives.</summary>
    private static (PngImage Picture, (int, bool) Report) Draw(DirectoryInfo work, string scale)
    {
        var (picture, _, report) = FixedStepFrame.Draw(work, scale, "--render-scale", scale);
        return (picture, (report.GetProperty("renderScale").GetInt32(), report.GetProperty("renderScaleAuto").GetBoolean()));
    }
}
