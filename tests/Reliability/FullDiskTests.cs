using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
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

        // Only the state directory is on the full disk; data and config go to an ordinary temp
        // directory, so saving still works.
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

    [TmpfsFact]
    public void On_a_full_disk_an_unreadable_save_is_tried_aside_once_and_leaves_no_file_behind()
    {
        using var disk = new SmallTmpfs(2048);
        var data = disk.File("data");
        var unreadable = "<SaveState><Diamonds>" + new string('7', 600 * 1024) + "</Diamonds>";
        var store = GameStore.Open(data, new DebugLog()).Preferences;
        store.SetString(PreferenceKeys.Save, unreadable);
        ((IDisposable)store).Dispose();

        // A loaded machine can keep the writer's commit of that text running past the close's own
        // wait; its connection, and with it the -wal file the commit grew, closes after. Filling
        // the disk before that would leave the freed log's room for the copy the game must not fit.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(data, "*-wal").Length == 0, RunTimeout), "The store's -wal file was never removed after it closed.");

        // Room for the database's own files, not for a copy of the 600 KB text.
        var reserve = disk.File("reserve");
        File.WriteAllBytes(reserve, new byte[256 * 1024]);
        disk.Fill();
        File.Delete(reserve);

        var (exit, output) = GameProcess.Run("", RunTimeout, new Dictionary<string, string?>(),
            "--headless", "--frames", "60", "--data-dir", data);

        Assert.True(exit == ExitCodes.Ok, $"exit {exit}:\n{output}");
        Assert.Empty(Directory.GetFiles(data, "save-unreadable-*"));
        var warning = Assert.Single(output.Split('\n'), line => line.Contains("the stored save could not be read"));
        Assert.Contains("could not be kept; it began: <SaveState><Diamonds>777", warning);
        Assert.DoesNotContain(new string('7', SaveRecoveryExcerpt + 1), warning);
    }

    // The warning quotes at most this much of the unreadable text.
    private const int SaveRecoveryExcerpt = 200;
}
