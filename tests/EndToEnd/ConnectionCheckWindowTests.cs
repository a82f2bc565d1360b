using System.Diagnostics;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Services;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>"Check connection" in the real window, against a server on this machine that never answers.</summary>
[Collection(nameof(ConnectionCheckWindowTests))]
public sealed class ConnectionCheckWindowTests : IDisposable
{
    private static readonly TimeSpan ScreenWait = TimeSpan.FromMinutes(2);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("orbit-connection-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void The_menu_goes_on_while_the_check_waits_says_it_is_checking_and_then_shows_the_connection_error()
    {
        // The game would wait for its longest time-out; the test ends the wait itself, by hanging
        // up, once it has seen the menu go on, however slowly this machine reads the screen.
        using var server = CannedHttpServer.Silent();
        var config = Directory.CreateDirectory(Path.Combine(data.FullName, "config", "orbit-rally"));
        File.WriteAllText(Path.Combine(config.FullName, GameSettingsLoader.FileName), $$"""{ "probe": { "address": "{{server.Url()}}", "timeoutSeconds": {{GameSettingsLoader.MaxProbeTimeoutSeconds}} } }""");
        using var display = DisplayServer.Open();
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.GetDirectoryName(config.FullName) };
        var (game, output) = GameProcess.StartWindow(display.Display, environment, "--scene", "Menu", "--data-dir", data.FullName, "--report-layout");
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            screen.WaitFor("ORBIT RALLY", ScreenWait);

            // The menu takes clicks once it has faded in, and the layout lists the button only then.
            screen.Press("Check connection");
            screen.WaitForButton(b => b.Name == "checkConnection" && b.Label.Contains("Checking", StringComparison.Ordinal));
            var label = screen.Read(20, 18, 220, 44);

            // While the server keeps silent, the button says so, and the game answers the keys:
            // Escape asks whether to leave, and again puts the question away.
            Assert.Contains("Checking", label);
            screen.Tap("Escape");
            var asked = screen.Read();
            Assert.Contains("Leave Orbit Rally?", asked);
            Assert.Contains("Checking", asked);
            screen.Tap("Escape");
            Assert.Equal(1, server.RequestCount);

            // The error panel hides itself two seconds after it opens, less than one reading of a
            // loaded machine's screen takes: the screen is shot as the game says it found no
            // connection, and the shots are read afterwards.
            server.HangUp();
            var shots = ShotsAsTheGameWrites(screen, () => $"{output}", "Connection Not Found");
            var texts = shots.Select(shot => screen.Read(shot)).ToList();
            Assert.True(texts.Any(t => t.Contains("Connection error", StringComparison.Ordinal)),
                $"No shot taken as the check ended showed \"Connection error\"; they read:\n{string.Join("\n---\n", texts)}\nThe game wrote:\n{output}");
            screen.WaitForButton(b => b.Name == "checkConnection" && b.Label == "Check connection");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // Shots of the screen from the moment the game writes the line for a second and a half, the
    // first of them a little before it, so at least one falls while the frame of that moment shows.
    private static List<string> ShotsAsTheGameWrites(ScreenReader screen, Func<string> output, string line)
    {
        var waited = Stopwatch.StartNew();
        var last = screen.Shoot();
        while (!output().Contains(line, StringComparison.Ordinal))
        {
            Assert.True(waited.Elapsed < ScreenWait, $"The game never wrote \"{line}\":\n{output()}");
            last = screen.Shoot();
        }

        var shots = new List<string> { last };
        var after = Stopwatch.StartNew();
        while (after.Elapsed < TimeSpan.FromSeconds(1.5) || shots.Count < 3)
        {
            shots.Add(screen.Shoot());
        }

        return shots;
    }
}
