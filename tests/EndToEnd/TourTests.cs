using OrbitRally.Tests.Services;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(TourTests))]
public sealed class TourTests
{
    private static readonly TimeSpan TourTimeout = TimeSpan.FromSeconds(60);

    private static readonly string[] Stages = ["splash", "menu", "settings", "planets", "run", "gameover", "again", "network"];

    [WindowFact]
    public void TheTourWalksFromTheSplashThroughARunToGameOverAndPlaysAgain()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);

        // Kept with the test output (not committed), so a failed run can be looked at. An installed
        // game's tour, which CI walks while the suite walks the source build's, keeps its own.
        var shots = Path.Combine(AppContext.BaseDirectory, "artifacts", GameProcess.InstalledGame is null ? "tour" : "tour-installed");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        // The connection check asks a page on this machine that carries the marker, so it finds a
        // connection and no adverts the same way on every machine, and never leaves it.
        using var page = CannedHttpServer.Replying(200, $"<!doctype html><html itemscope itemtype=\"http://{ShippedSettings.Values.ProbeMarker}\">");
        var data = Directory.CreateTempSubdirectory("orbit-rally-tour-");
        try
        {
            string output;
            using (var display = DisplayServer.Open())
            {
                var config = Directory.CreateDirectory(Path.Combine(data.FullName, "config", "orbit-rally"));
                File.WriteAllText(Path.Combine(config.FullName, "orbit-rally.settings.json"), $$"""{ "probe": { "address": "{{page.Url()}}" } }""");
                var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(data.FullName, "config") };
                (var exit, output) = GameProcess.Run(display.Display, TourTimeout, environment, "--tour", shots, "--data-dir", data.FullName);
                Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
            }

            var at = -1;
            foreach (var stage in Stages)
            {
                var next = output.IndexOf($"TOUR {stage}:", StringComparison.Ordinal);
                Assert.True(next > at, $"Stage '{stage}' is missing or out of order:\n{output}");
                at = next;
            }

            Assert.DoesNotContain("TOUR could not press", output);
            Assert.Contains("TOUR menu: balance 99", output);
            Assert.Contains("TOUR settings: panel True", output);
            Assert.Contains("TOUR run: lives 3", output);
            Assert.Contains("the car is a burning wreck", output);
            Assert.Contains("TOUR again: lives 3", output);

            Assert.Contains("TOUR network: Ad error", output);
            Assert.Equal(1, page.RequestCount);

            var menu = Shot(shots, 2, "menu");
            Assert.True(CountNear(menu, 220, 308, 340, 84, (39, 174, 96), 40) > 10000, "No green PLAY button on the menu.");
            Assert.True(CountRing(menu, 206, 292, 368, 14) > 150, "The menu does not open with the focus ring round PLAY.");

            var planets = Shot(shots, 4, "planets");
            Assert.True(CountNear(planets, 400, 20, 480, 60, (255, 189, 56), 50) > 2000, "No title over the planet cards.");

            var run = Shot(shots, 5, "run");
            Assert.True(PlanetShare(run) > 0.6, "The middle of the run is not the lit blue planet.");
            Assert.True(CountNear(run, 560, 300, 200, 160, (230, 90, 200), 60) > 300, "No pink car in the middle of the run.");

            var over = Shot(shots, 6, "gameover");
            Assert.True(CountNear(over, 440, 200, 400, 80, (230, 71, 64), 50) > 2000, "No red GAME OVER title.");

            // The replay may catch the car over the ice cap or the shaded side, which is no less
            // the planet: here it is enough that the middle is not the night sky.
            Assert.True(CoveredShare(Shot(shots, 7, "again")) > 0.6, "The replayed run shows no planet in the middle.");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static PngImage Shot(string directory, int number, string stage)
    {
        var path = Path.Combine(directory, $"{number}-{stage}.png");
        Assert.True(File.Exists(path), $"No screenshot {path}.");
        var image = PngReader.Read(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    private static int CountNear(PngImage image, int x0, int y0, int w, int h, (int R, int G, int B) colour, int tolerance)
    {
        var count = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Pixels of the gold focus ring over the night sky. The ring breathes on the wall clock, so
    /// the shot may catch it at any strength: a pixel counts when it lies on the blend from the
    /// sky to the gold, at least 40 % of the way.
    /// </summary>
    private static int CountRing(PngImage image, int x0, int y0, int w, int h)
    {
        (double R, double G, double B) sky = (10, 14, 32), gold = (255, 209, 77);
        var (dr, dg, db) = (gold.R - sky.R, gold.G - sky.G, gold.B - sky.B);
        var length2 = dr * dr + dg * dg + db * db;
        var count = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                var (pr, pg, pb) = (r - sky.R, g - sky.G, b - sky.B);
                var along = (pr * dr + pg * dg + pb * db) / length2;
                var (er, eg, eb) = (pr - along * dr, pg - along * dg, pb - along * db);
                if (along >= 0.4 && along <= 1.1 && er * er + eg * eg + eb * eb <= 30 * 30)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The share of the middle of the screen that shows anything but the night sky.</summary>
    private static double CoveredShare(PngImage image)
    {
        var covered = 0;
        const int x0 = 440, y0 = 460, w = 400, h = 200;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                covered += Math.Abs(r - 10) + Math.Abs(g - 14) + Math.Abs(b - 32) > 30 ? 1 : 0;
            }
        }

        return covered / (double)(w * h);
    }

    /// <summary>The share of the middle of the screen that is lit ocean or land rather than night sky.</summary>
    private static double PlanetShare(PngImage image)
    {
        var lit = 0;
        const int x0 = 440, y0 = 460, w = 400, h = 200;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                lit += Math.Max(g, b) > 80 ? 1 : 0;
            }
        }

        return lit / (double)(w * h);
    }
}
