/*
 * Starts a windowed game on Earth, sends it a signal during the run and then reads the data
 * directory to see what was kept. The game's output tells when the run is under way, and the files
 * are examined only after the process has exited with code 0. Whatever fails before that, the
 * process is killed on the way out.
 */
using System.Diagnostics;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Persistence;
using OrbitRally.Tests.Reliability;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>The game in a window ended by a signal, as a closed terminal or a session's end sends it.</summary>
[Collection(nameof(SignalWindowTests))]
public sealed class SignalWindowTests
{
    /// <summary>
    /// Both waits for output share one clock and so this one span; the wait for the exit gets a
    /// full span of its own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The numbers are those of Linux, and the number is what is sent; the name only serves the
    /// failure messages.
    /// </summary>
    [WindowTheory]
    [SignalData("SIGHUP", 1)]
    [SignalData("SIGQUIT", 3)]
    [SignalData("SIGUSR1", 10)]
    [SignalData("SIGUSR2", 12)]
    [SignalData("SIGTERM", 15)]
    public void A_signal_mid_run_keeps_the_live_best_its_replay_and_the_settings(string name, int signal)
    {
        using var data = new TempDirectory();
        using var display = DisplayServer.Open();
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", Planets.Earth.SceneName, "--seed", "35", "--data-dir", data.Path);
        try
        {
            // A few seconds into the run: its distance is the planet's best, and only the live run holds it.
            var clock = Stopwatch.StartNew();
            while (!Said(output, "the run begins") && clock.Elapsed < Patience && !game.HasExited)
            {
                Thread.Sleep(20);
            }

            Assert.True(Said(output, "the run begins"), $"the run never began:\n{output}");
            // Gives the run time to cover some distance, so that there is a best to keep.
            while (!Said(output, "pickup shown") && clock.Elapsed < Patience && !game.HasExited)
            {
                Thread.Sleep(20);
            }

            // A result of 0 means only that the signal was sent; how the game took it shows in the
            // exit below.
            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit((int)Patience.TotalMilliseconds), $"{name} did not end the game:\n{output}");
            // The wait with a time limit can return before redirected output is fully handled;
            // this one also waits for that.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"after {name} the game exited with {game.ExitCode}:\n{output}");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        Assert.Contains("\"lastWindow\"", File.ReadAllText(data.File(PlayerSettingsFile.FileName)));
        // SQLite removes this log when the last connection closes properly. It has to be looked
        // for before the test opens the store itself, which may create one.
        Assert.False(File.Exists(data.File(GameStore.FileName + "-wal")), $"{name} left a write-ahead log");
        using var store = GameStore.Open(data.Path, new DebugLog());
        var best = store.Preferences.GetFloat(Planets.Earth.BestKey);
        Assert.True(best > 0f, $"no best was stored after {name}");
        // The stored replay must carry exactly the best distance; the check above rules out two
        // zeros agreeing.
        Assert.Equal(best, store.BestReplays.Distance(Planets.Earth.SceneName));
    }

    /// <summary>
    /// Searches everything written so far, so a line that came before the call counts too.
    /// </summary>
    private static bool Said(GameOutput output, string line) => output.ToString().Contains(line, StringComparison.Ordinal);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static extern int Kill(int pid, int signal);
}
