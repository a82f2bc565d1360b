/*
 * Holds SQLite locks on the save database from a second connection while the real game runs as its
 * own process. One test blocks only writers, the other blocks readers too from before the start.
 * Both wait until the game reports that it cannot save, release the lock while it is still
 * playing, and let it run to its end. The JSON summary the game prints is then compared with what
 * the reopened store holds.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>Another program holding the database's write lock while the game plays.</summary>
public sealed class ForeignLockTests
{
    [Fact]
    public void A_lock_held_by_another_program_during_a_bot_run_loses_nothing_once_it_is_let_go()
    {
        using var data = new TempDirectory();
        // Creates the database with a default save, and closes it again before the other
        // connection takes its lock.
        using (var first = GameStore.Open(data.Path, new DebugLog()))
        {
            first.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState()));
            Assert.True(first.Flush(TimeSpan.FromSeconds(30)));
        }

        string summary;
        // Without pooling, Close really closes the database handle; a pooled connection would stay
        // open behind it.
        using (var otherProgram = new SqliteConnection($"Data Source={Path.Combine(data.Path, GameStore.FileName)};Pooling=False"))
        {
            otherProgram.Open();
            // A non-deferred transaction takes the write lock at once, where a deferred one would
            // wait for its first write.
            var hold = otherProgram.BeginTransaction(deferred: false);
            using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "400", "--seed", "3", "--data-dir", data.Path);
            // Letting go before this message could release the lock before the game had ever met
            // it.
            Assert.True(game.WaitForError("progress can't be saved: another program is holding the save file", TimeSpan.FromSeconds(60)), "the game never said it could not save: " + game.Errors);
            hold.Rollback();
            // Closed before the game ends, so that the game's connection can be the last one.
            otherProgram.Close();

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game hung");
            Assert.True(game.ExitCode == 0, $"the game failed with {game.ExitCode}: {game.Errors}");
            summary = Assert.Single(game.Lines());
        }

        // SQLite removes the log when the last connection closes cleanly. This has to be checked
        // before the store is reopened below, which may create a log again.
        Assert.False(File.Exists(Path.Combine(data.Path, GameStore.FileName + "-wal")), "the clean exit left a write-ahead log");
        using var json = JsonDocument.Parse(summary);
        var picked = json.RootElement.GetProperty("diamondsPicked").GetInt32();
        var best = json.RootElement.GetProperty("bestDistances").GetProperty("Earth").GetDouble();
        using var reopened = GameStore.Open(data.Path, new DebugLog());
        var stored = Helper.Deserialize<SaveState>(reopened.Preferences.GetString(PreferenceKeys.Save));

        // Guards the comparisons below, which a run without progress could pass trivially.
        Assert.True(picked > 0 && best > 30, summary);
        // 99 is the balance of the default SaveState stored above: 5 diamonds picked must give
        // 104.
        Assert.Equal(99 + picked, stored.Diamonds);
        // The summary carries two decimals, so a stored 123.456 is compared as 123.46.
        Assert.Equal(best, Math.Round(reopened.Preferences.GetFloat(PreferenceKeys.BestOnEarth), 2));
    }

    [Fact]
    public void A_lock_held_as_the_game_starts_shows_the_stored_progress_and_loses_nothing_once_it_is_let_go()
    {
        using var data = new TempDirectory();
        using (var first = GameStore.Open(data.Path, new DebugLog()))
        {
            // Not the default 99, so starting from a blank save instead of the stored one would
            // show in the final sum.
            first.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = 321 }));
            Assert.True(first.Flush(TimeSpan.FromSeconds(30)));
        }

        string summary;
        using (var otherProgram = new SqliteConnection($"Data Source={Path.Combine(data.Path, GameStore.FileName)};Pooling=False"))
        {
            // Held so that nothing, not even a reader, gets in the usual way.
            otherProgram.Open();
            using (var exclusive = otherProgram.CreateCommand())
            {
                // In write-ahead mode BEGIN EXCLUSIVE alone still lets readers in, so the locking
                // mode is set first. No COMMIT follows: the lock belongs to the connection and
                // outlives this command.
                exclusive.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM preferences;";
                exclusive.ExecuteScalar();
            }

            using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "400", "--seed", "3", "--data-dir", data.Path);
            Assert.True(game.WaitForError("progress can't be saved: another program is holding the save file", TimeSpan.FromSeconds(60)), "the game never said it could not save: " + game.Errors);
            // A save that cannot be read for now must not be taken for a missing one, which would
            // start the player afresh.
            Assert.DoesNotContain("no save file found", game.Errors);
            // Closing the connection rolls back its open transaction and drops the lock.
            otherProgram.Close();

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game hung");
            Assert.True(game.ExitCode == 0, $"the game failed with {game.ExitCode}: {game.Errors}");
            Assert.Contains("progress is being saved again", game.Errors);
            summary = Assert.Single(game.Lines());
        }

        using var json = JsonDocument.Parse(summary);
        using var reopened = GameStore.Open(data.Path, new DebugLog());
        var stored = Helper.Deserialize<SaveState>(reopened.Preferences.GetString(PreferenceKeys.Save));
        // With 4 diamonds picked this expects 325, so both the balance hidden at the start and the
        // pickups made under the lock must be there.
        Assert.Equal(321 + json.RootElement.GetProperty("diamondsPicked").GetInt32(), stored.Diamonds);
        Assert.Equal(json.RootElement.GetProperty("bestDistances").GetProperty("Earth").GetDouble(), Math.Round(reopened.Preferences.GetFloat(PreferenceKeys.BestOnEarth), 2));
    }
}
