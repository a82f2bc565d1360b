using System.Text.Json;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>The ways a player ends the game without a crash, and what they leave on disk.</summary>
public sealed class CleanExitTests
{
    [Theory]
    [SignalData("SIGTERM", 15)]
    [SignalData("SIGINT", 2)]
    [SignalData("SIGHUP", 1)]
    [SignalData("SIGQUIT", 3)]
    [SignalData("SIGUSR1", 10)]
    [SignalData("SIGUSR2", 12)]
    public void A_signal_ends_the_game_cleanly_and_the_database_file_alone_holds_every_change(string name, int signal)
    {
        using var data = new TempDirectory();
        using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "28800", "--seed", "3", "--data-dir", data.Path);
        Assert.True(game.WaitForError("hit shown", TimeSpan.FromSeconds(60)), "the game never got going: " + game.Errors);

        game.Signal(signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"{name} did not end the game; it had written: {game.Errors}");
        Assert.True(game.ExitCode == 0, $"after {name} the game exited with {game.ExitCode}: {game.Errors}");
        Assert.Equal(new[] { "game.log", GameStore.FileName, DataDirectoryLock.FileName }, Directory.GetFiles(data.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());

        // The file the README names, copied alone, is the whole of the player's progress.
        using var copy = new TempDirectory();
        File.Copy(Path.Combine(data.Path, GameStore.FileName), copy.File(GameStore.FileName));
        using var json = JsonDocument.Parse(Assert.Single(game.Lines()));
        using var store = GameStore.Open(copy.Path, new DebugLog());
        var stored = Helper.Deserialize<SaveState>(store.Preferences.GetString(PreferenceKeys.Save));
        Assert.Equal(99 + json.RootElement.GetProperty("diamondsPicked").GetInt32(), stored.Diamonds);
        Assert.Equal(json.RootElement.GetProperty("bestDistances").GetProperty("Earth").GetDouble(), Math.Round(store.Preferences.GetFloat(PreferenceKeys.BestOnEarth), 2));

        // The run going on when the signal came is kept on the shelf if it was the best, as a finished one is.
        Assert.Equal(store.Preferences.GetFloat(PreferenceKeys.BestOnEarth), store.BestReplays.Distance(Planets.Earth.SceneName));
    }
}
