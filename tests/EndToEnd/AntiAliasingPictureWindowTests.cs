using System.Text.Json;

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
            Assert.True(Differing(auto.Picture, off.Picture) == 0, $"{Differing(auto.Picture, off.Picture)} pixels of Auto's frame differ from Off's.");
            Assert.True(Differing(msaa.Picture, off.Picture) > 1000, $"Only {Differing(msaa.Picture, off.Picture)} pixels differ with multisampling: the scene shows too few edges to tell.");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>The third frame of a seeded crowded run, each frame a fixed step, and what its window said it drew with.</summary>
    private static (PngImage Picture, string Output, (string?, int) Report) Draw(DirectoryInfo work, string antiAliasing)
    {
        var screenshot = Path.Combine(work.FullName, antiAliasing + ".png");
        string output;
        using (var display = DisplayServer.Open())
        {
            int exit;
            (exit, output) = GameProcess.Run(display.Display, TimeSpan.FromSeconds(120),
                "--scene", "EarthPlanet", "--meteors", "40", "--seed", "3", "--frames", "3", "--fixed-step", "0.05", "--no-vsync",
                "--anti-aliasing", antiAliasing, "--frame-report", "--screenshot", screenshot, "--data-dir", Path.Combine(work.FullName, antiAliasing));
            Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        }

        var line = Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith('{'));
        using var report = JsonDocument.Parse(line);
        var drawn = (report.RootElement.GetProperty("antiAliasing").GetString(), report.RootElement.GetProperty("samples").GetInt32());
        return (PngReader.Read(screenshot), output, drawn);
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var count = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            count += a.Rgba.AsSpan(i, 4).SequenceEqual(b.Rgba.AsSpan(i, 4)) ? 0 : 1;
        }

        return count;
    }
}
