/*
 * Checks that a run tells the player on screen when its save file is locked, and still ends
 * cleanly. A save is written first, then a second SQLite connection takes the write lock, and only
 * then is the game started on that data directory. The test waits for the game's log to report the
 * refused save, reads the notice off the screen, and ends the game with a signal.
 */
using System.Diagnostics;
using OrbitRally.Desktop.Host;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(SaveNoticeWindowTests))]
public sealed class SaveNoticeWindowTests
{
    private const string Notice = "Progress can't be saved: another program is holding the save file";
    private const int Terminate = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void While_another_program_holds_the_save_file_the_run_says_progress_cannot_be_saved()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        using var data = new TempDirectory();
        // The store is closed again before the lock is taken, so this test's own handle on the
        // file can't get in the way.
        using (var store = GameStore.Open(data.Path, new OrbitRally.Engine.Diagnostics.DebugLog()))
        {
            store.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState()));
        }

        using (var otherProgram = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={data.File(GameStore.FileName)};Pooling=False"))
        using (var display = DisplayServer.Open())
        {
            otherProgram.Open();
            // A non-deferred transaction takes SQLite's write lock at once, without writing a row.
            // It is released only after the game has ended, so the shutdown is tested under the
            // lock too.
            using var hold = otherProgram.BeginTransaction(deferred: false);
            var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--data-dir", data.Path);
            try
            {
                // The notice shows from the frame the writer's first refused commit is seen; on a
                // busy machine that may be many frames in, so the screen is read once the log says so.
                var clock = Stopwatch.StartNew();
                while (!$"{output}".Contains("progress can't be saved: another program is holding the save file", StringComparison.Ordinal))
                {
                    Assert.True(clock.Elapsed < Patience && !game.HasExited, $"The game never said progress can't be saved:\n{output}");
                    Thread.Sleep(20);
                }

                // The notice's band, low in the middle of the 720-pixel-high window.
                var screen = new ScreenReader(display.Display, data.Path, () => $"{output}");
                var band = "";
                // The clock still runs from the log wait: if that took 80 s, 10 s remain here.
                while (!band.Contains(Notice, StringComparison.Ordinal) && clock.Elapsed < Patience)
                {
                    band = SecondCopyWindowTests.Ocr(screen.Shoot(), (585, 70));
                }

                Assert.Contains(Notice, band);
                Assert.Equal(0, SignalWindowTests.Kill(game.Id, Terminate));
                Assert.True(game.WaitForExit((int)Patience.TotalMilliseconds), $"The game did not end:\n{output}");
                // Unlike the timed overload, this one also waits for redirected output to be fully
                // read, so the failure message below has the whole log.
                game.WaitForExit();
                Assert.True(game.ExitCode == ExitCodes.Ok, $"The game exited with {game.ExitCode}:\n{output}");
            }
            finally
            {
                // Reached with the game alive when an assertion above failed.
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                    game.WaitForExit();
                }
            }
        }
    }
}
