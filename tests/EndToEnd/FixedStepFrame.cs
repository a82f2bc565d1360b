using System.Text.Json;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// The third frame of a seeded crowded run, each frame a fixed step so every start draws the same
/// picture, as its screenshot and its frame report give it: the ground on which window tests
/// compare one drawing choice with another to the pixel.
/// </summary>
internal static class FixedStepFrame
{
    /// <summary>Draws the frame with <paramref name="choice"/> added to the command; <paramref name="name"/> keeps each start's files apart.</summary>
    public static (PngImage Picture, string Output, JsonElement Report) Draw(DirectoryInfo work, string name, params string[] choice)
    {
        var screenshot = Path.Combine(work.FullName, name + ".png");
        string output;
        using (var display = DisplayServer.Open())
        {
            int exit;
            (exit, output) = GameProcess.Run(display.Display, TimeSpan.FromSeconds(120),
                [
                    "--scene", "EarthPlanet", "--meteors", "40", "--seed", "3", "--frames", "3", "--fixed-step", "0.05", "--no-vsync",
                    .. choice, "--frame-report", "--screenshot", screenshot, "--data-dir", Path.Combine(work.FullName, name),
                ]);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        }

        var line = Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith('{'));
        using var report = JsonDocument.Parse(line);
        return (PngReader.Read(screenshot), output, report.RootElement.Clone());
    }

    /// <summary>How many pixels of the rectangle differ between two pictures of one size.</summary>
    public static int Differing(PngImage a, PngImage b, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                count += a.Pixel(x, y) == b.Pixel(x, y) ? 0 : 1;
            }
        }

        return count;
    }

    /// <summary>How many pixels differ between two pictures of one size.</summary>
    public static int Differing(PngImage a, PngImage b) => Differing(a, b, 0, 0, a.Width, a.Height);
}
