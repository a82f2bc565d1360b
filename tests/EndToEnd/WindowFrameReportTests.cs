/*
 * Runs the game in a window for about two seconds of play and checks what it prints: the line that
 * names the renderer and the single JSON line of frame statistics. The display is closed before
 * the output is parsed, and the temporary data directory is deleted whether the checks pass or
 * not.
 */
using System.Text.Json;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(WindowFrameReportTests))]
public sealed class WindowFrameReportTests
{
    [WindowFact]
    public void A_measured_run_names_its_renderer_picks_no_multisampling_on_software_and_reports_its_frames_in_one_json_line()
    {
        // On CI the attribute does not skip, so a missing display fails here with its reason.
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-frames-");
        try
        {
            string output;
            using (var display = DisplayServer.Open())
            {
                int exit;
                (exit, output) = GameProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", "EarthPlanet", "--meteors", "20", "--quit-after", "2", "--seed", "5", "--no-vsync", "--frame-report", "--data-dir", work.FullName);
                Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
            }

            // Xvfb draws with Mesa's software rasteriser.
            Assert.Matches(@"Renderer: (llvmpipe|softpipe)[^\n]*; anti-aliasing off \(auto\)\.", output);

            // Single fails on no such line as well as on two, so no other output line may start
            // with a brace.
            var line = Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith('{'));
            using var report = JsonDocument.Parse(line);
            var root = report.RootElement;
            // The run asks for 2 seconds; the range leaves 0.2 for the last frame to overshoot.
            Assert.InRange(root.GetProperty("gameSeconds").GetDouble(), 2.0, 2.2);

            // The game's clock never runs ahead of the window's: the time the window took to open is not played.
            Assert.True(root.GetProperty("gameSeconds").GetDouble() <= root.GetProperty("wallSeconds").GetDouble() + 0.002, line);
            Assert.True(root.GetProperty("frames").GetInt32() > 1);
            var p50 = root.GetProperty("p50Ms").GetDouble();
            var p99 = root.GetProperty("p99Ms").GetDouble();
            Assert.True(p50 > 0 && p99 >= p50, line);
            Assert.True(root.GetProperty("fps").GetDouble() > 0, line);
            Assert.Equal("off", root.GetProperty("antiAliasing").GetString());
            Assert.Contains("pipe", root.GetProperty("renderer").GetString());
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
