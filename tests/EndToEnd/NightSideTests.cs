using Xunit.Abstractions;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(NightSideTests))]
public sealed class NightSideTests(ITestOutputHelper output)
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Half a lap from the start the car crosses the planet's night side: driving straight from
    /// the top, 9.5 s of game time puts it in the middle of the dark.
    /// </summary>
    private const string NightTime = "9.5";

    [WindowFact]
    public void On_the_night_side_the_car_stands_out_from_the_ground_as_readable_text_does()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-night-");
        try
        {
            var screenshot = Path.Combine(work.FullName, "night.png");
            using (var display = DisplayServer.Open())
            {
                var (exit, log) = GameProcess.Run(display.Display, RunTimeout, "--scene", "EarthPlanet", "--seed", "3", "--quit-after", NightTime, "--screenshot", screenshot, "--data-dir", work.FullName);
                Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
            }

            var image = PngReader.Read(screenshot);
            var (car, ground) = CarAndGround(image);
            var ratio = (Math.Max(car, ground) + 0.05) / (Math.Min(car, ground) + 0.05);
            output.WriteLine($"car {car:0.0000}, ground {ground:0.0000}, contrast {ratio:0.00}:1");

            Assert.True(ground < 0.02, $"The ground round the car has luminance {ground:0.000}: this frame is not on the night side.");
            Assert.True(ratio >= 3.0, $"The car's luminance {car:0.000} against the ground's {ground:0.000} is only {ratio:0.00}:1.");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Mean relative luminance of the car, which the chase camera keeps just below the middle
    /// of the window, and of the ground in a band around it, leaving a margin for its outline.
    /// </summary>
    private static (double Car, double Ground) CarAndGround(PngImage image)
    {
        double W(double f) => f * image.Width;
        double H(double f) => f * image.Height;
        double car = 0, ground = 0;
        int carCount = 0, groundCount = 0;
        for (var y = (int)H(0.36); y < (int)H(0.69); y++)
        {
            for (var x = (int)W(0.406); x < (int)W(0.594); x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                var l = RelativeLuminance(r, g, b);
                if (x >= W(0.481) && x < W(0.519) && y >= H(0.467) && y < H(0.575))
                {
                    car += l;
                    carCount++;
                }
                else if (x < W(0.461) || x >= W(0.539) || y < H(0.43) || y >= H(0.61))
                {
                    ground += l;
                    groundCount++;
                }
            }
        }

        return (car / carCount, ground / groundCount);
    }

    private static double RelativeLuminance(byte r, byte g, byte b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
