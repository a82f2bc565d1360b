using OrbitRally.Game.Services;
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
        using var server = CannedHttpServer.Silent();
        var config = Directory.CreateDirectory(Path.Combine(data.FullName, "config", "orbit-rally"));
        File.WriteAllText(Path.Combine(config.FullName, GameSettingsLoader.FileName), $$"""{ "probe": { "address": "{{server.Url()}}", "timeoutSeconds": 6 } }""");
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

            // The error panel hides two seconds after it shows, less than one screen reading takes on
            // a loaded machine: the screen is taken as soon as the game says the check failed.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!output.ToString().Contains("Connection Not Found", StringComparison.Ordinal))
            {
                Assert.True(clock.Elapsed < ScreenWait, $"The check never failed:\n{output}");
                Thread.Sleep(20);
            }

            Assert.Contains("Connection error", screen.Read());
            Assert.Contains("Check connection", screen.Read(20, 18, 220, 44));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }
}
