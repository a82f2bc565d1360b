namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// What the window really draws with, on the software renderer Xvfb gives: Auto's picture is
/// Off's to the pixel, and the log and the frame report name what the context draws with.
/// 4× multisampling, asked for by name, changes the picture, so the scene has edges it would smooth.
/// </summary>
[Collection(nameof(AntiAliasingPictureWindowTests))]
public sealed class AntiAliasingPictureWindowTests
{
    [WindowFact]
    public void Auto_draws_the_same_pixels_as_off_on_a_software_renderer_and_says_so()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-aa-picture-");
        try
        {
            var auto = Draw(work, "auto");
            var off = Draw(work, "off");
            var msaa = Draw(work, "msaa4x");

            Assert.Matches(@"Renderer: (llvmpipe|softpipe)[^\n]*; anti-aliasing off \(auto\)\.", auto.Output);
            Assert.Equal(("off", 0), auto.Report);
            Assert.Equal(("off", 0), off.Report);
            Assert.Equal(("msaa4x", 4), msaa.Report);

            Assert.Equal((off.Picture.Width, off.Picture.Height), (auto.Picture.Width, auto.Picture.Height));
            var autoAgainstOff = FixedStepFrame.Differing(auto.Picture, off.Picture);
            var msaaAgainstOff = FixedStepFrame.Differing(msaa.Picture, off.Picture);
            Assert.True(autoAgainstOff == 0, $"{autoAgainstOff} pixels of Auto's frame differ from Off's.");
            Assert.True(msaaAgainstOff > 1000, $"Only {msaaAgainstOff} pixels differ with multisampling: the scene shows too few edges to tell.");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>The fixed-step frame drawn with <paramref name="antiAliasing"/>, and what its window said it drew with.</summary>
    private static (PngImage Picture, string Output, (string?, int) Report) Draw(DirectoryInfo work, string antiAliasing)
    {
        var (picture, output, report) = FixedStepFrame.Draw(work, antiAliasing, "--anti-aliasing", antiAliasing);
        return (picture, output, (report.GetProperty("antiAliasing").GetString(), report.GetProperty("samples").GetInt32()));
    }
}
