using OrbitRally.Desktop;
using OrbitRally.Tests.EndToEnd;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>The real executable started and stopped with its files on a small filesystem that is full.</summary>
public sealed class FullDiskTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(2);

    [TmpfsFact]
    public void A_full_log_disk_drops_log_lines_with_one_warning_and_the_game_exits_cleanly()
    {
        using var disk = new SmallTmpfs(64);
        using var home = new TempDirectory();
        disk.Fill();

        var (exit, output) = GameProcess.Run("", RunTimeout, new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = disk.Path,
            ["XDG_DATA_HOME"] = home.File("data"),
            ["XDG_CONFIG_HOME"] = home.File("config"),
        }, "--headless", "--frames", "120", "--scene", "EarthPlanet");

        Assert.True(exit == ExitCodes.Ok, $"exit {exit}:\n{output}");
        Assert.DoesNotContain("Unhandled exception", output);
        var warning = Assert.Single(output.Split('\n'), line => line.Contains(LogLocation.FileName));
        Assert.Contains("No space left on device", warning);
    }
}
