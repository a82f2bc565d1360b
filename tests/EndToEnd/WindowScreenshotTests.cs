/*
 * Compares a screenshot of the running demo with colours and a title position worked out from the
 * same scene built in this process. The game renders 90 frames and writes a PNG; the checks then
 * sample a corner for the sky, the centre for the planet and the title's rectangle for its
 * lettering. The sampling helpers share one pixel walk, which clips each region to the image.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(WindowScreenshotTests))]
public sealed class WindowScreenshotTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void The_demo_window_shows_sky_a_lit_planet_and_the_title()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-e2e-");
        try
        {
            var screenshot = Path.Combine(work.FullName, "frame.png");
            using (var display = DisplayServer.Open())
            {
                var (exit, output) = GameProcess.Run(display.Display, RunTimeout, "--frames", "90", "--screenshot", screenshot, "--scene", "Demo", "--data-dir", work.FullName);
                Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
            }

            Assert.True(File.Exists(screenshot), "No screenshot was written.");
            var image = PngReader.Read(screenshot);
            // The title's rectangle depends on the screen size, so the expectation uses the size
            // of the image actually written.
            var expected = ExpectedDemo(image.Width, image.Height);

            // The commonest colour, unlike an average, is not shifted by a few odd pixels in the
            // corner.
            var corner = MostCommon(image, 0, 0, 24, 24);
            Assert.True(Distance(corner, expected.Background) <= 8, $"The corner shows {corner}, not the sky {expected.Background}.");

            // Starting 10 pixels left of and above the middle centres the 20 by 20 sample on it.
            var centre = Average(image, image.Width / 2 - 10, image.Height / 2 - 10, 20, 20);
            Assert.True(Distance(centre, expected.Background) > 60, $"The centre shows {centre}, the sky, not the planet.");

            // The face towards a camera on the sunny side catches the sun: brighter than the
            // planet's own colour, and still its hue.
            Assert.True(Brightness(centre) > Brightness(expected.Planet), $"The centre {centre} is darker than the planet's colour {expected.Planet}: it is not lit.");
            Assert.True(centre.G > centre.R && centre.G > centre.B, $"The centre {centre} is not the planet's green.");

            var title = expected.Title;
            // The tolerance of 40 per channel also counts pixels a little off the title's colour,
            // such as blended letter edges.
            var lettering = CountNear(image, (int)title.X, (int)title.Y, (int)title.Width, (int)title.Height, expected.TitleColor, 40);
            Assert.True(lettering > 800, $"Only {lettering} pixels of the title's colour near the top centre.");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>What the demo scene says should be seen: its sky, its planet's colour, and where and in which colour its title is.</summary>
    private static (Rgb Background, Rgb Planet, ScreenRect Title, Rgb TitleColor) ExpectedDemo(int width, int height)
    {
        // Reading the scene itself keeps the expectation in step when its colours or layout
        // change. It relies on objects named Title and Planet, and takes the first colour of the
        // planet's mesh for the whole planet.
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(new DemoScene()) });
        runtime.Scenes.Start("Demo");
        var title = runtime.Scenes.ActiveScene.Find("Title")!.GetComponent<Text>()!;
        var planet = runtime.Scenes.ActiveScene.Find("Planet")!.GetComponent<MeshRenderer>()!.Mesh!.Colors[0];
        return (ToRgb(Camera.Main(runtime)!.Background), ToRgb(planet), title.ComputeRect(new System.Numerics.Vector2(width, height)), ToRgb(title.Color));
    }

    private readonly record struct Rgb(int R, int G, int B);

    /// <summary>
    /// Scales channels from 0..1 to 0..255 without clamping: 0.2 becomes 51.
    /// </summary>
    private static Rgb ToRgb(Color c) => new((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    /// <summary>
    /// The largest difference in any one channel: (10, 20, 30) and (13, 15, 30) are 5 apart.
    /// </summary>
    private static int Distance(Rgb a, Rgb b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static int Brightness(Rgb c) => c.R + c.G + c.B;

    private static Rgb MostCommon(PngImage image, int x0, int y0, int w, int h)
    {
        var counts = new Dictionary<Rgb, int>();
        ForEach(image, x0, y0, w, h, c => counts[c] = counts.GetValueOrDefault(c) + 1);
        return counts.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>
    /// Averages each channel separately and drops the fraction. The region must overlap the image,
    /// or the division by a zero count throws.
    /// </summary>
    private static Rgb Average(PngImage image, int x0, int y0, int w, int h)
    {
        long r = 0, g = 0, b = 0, n = 0;
        ForEach(image, x0, y0, w, h, c =>
        {
            r += c.R;
            g += c.G;
            b += c.B;
            n++;
        });
        return new Rgb((int)(r / n), (int)(g / n), (int)(b / n));
    }

    private static int CountNear(PngImage image, int x0, int y0, int w, int h, Rgb colour, int tolerance)
    {
        var count = 0;
        ForEach(image, x0, y0, w, h, c => count += Distance(c, colour) <= tolerance ? 1 : 0);
        return count;
    }

    /// <summary>
    /// Clips the region to the image: with x0 = -5 and w = 20, columns 0 to 14 are visited. A
    /// region wholly outside visits nothing.
    /// </summary>
    private static void ForEach(PngImage image, int x0, int y0, int w, int h, Action<Rgb> visit)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + h); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + w); x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                visit(new Rgb(r, g, b));
            }
        }
    }
}
