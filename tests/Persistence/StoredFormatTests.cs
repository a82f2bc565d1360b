/*
 * Pins the strings and table layouts that saved progress depends on, by comparing literals with
 * what the game's code uses now. Two cases check constants and the planet list directly; the third
 * has GameStore create a database, then reads its schema back over a separate plain SQLite
 * connection. A failure here means that existing files would no longer match the code.
 */
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Persistence;

/// <summary>
/// The names a player's saved files already hold. Spelled out here, not taken from the
/// constants, so renaming a constant fails this test instead of silently orphaning stored progress.
/// </summary>
public sealed class StoredFormatTests
{
    [Fact]
    public void The_nine_preference_keys_keep_their_stored_names()
    {
        // Compared position by position, so two constants that swapped their values fail as well
        // as a renamed one.
        Assert.Equal(
            ["save", "characterSelected", "BestOnEarth", "BestOnMoon", "BestOnNeptune", "BestOnMars", "BestOnVenus", "BestOnJupiter", "lastDiamondOpen"],
            [PreferenceKeys.Save, PreferenceKeys.CharacterSelected, PreferenceKeys.BestOnEarth, PreferenceKeys.BestOnMoon, PreferenceKeys.BestOnNeptune,
                PreferenceKeys.BestOnMars, PreferenceKeys.BestOnVenus, PreferenceKeys.BestOnJupiter, PreferenceKeys.LastDiamondOpen]);
    }

    [Fact]
    public void Each_planet_keeps_its_best_key_and_its_leaderboard_id()
    {
        // The order and the number of planets count too: one added, dropped or moved in
        // PlanetBoards.All fails this.
        Assert.Equal(
            [("BestOnEarth", "HighScoreEarth"), ("BestOnMoon", "HighScoreMoon"), ("BestOnNeptune", "HighScoreNeptune"),
                ("BestOnMars", "HighScoreMars"), ("BestOnVenus", "HighScoreVenus"), ("BestOnJupiter", "HighScoreJupiter")],
            PlanetBoards.All.Select(b => (b.Planet.BestKey, b.BoardId)).ToArray());
    }

    [Fact]
    public void The_database_keeps_its_file_name_and_its_tables()
    {
        using var data = new TempDirectory();
        // The inner block disposes the store before the file is opened again below, so the schema
        // is read from a closed store.
        using (var store = GameStore.Open(data.Path, new DebugLog()))
        {
            store.Preferences.SetInt(PreferenceKeys.CharacterSelected, 1);
            store.Leaderboards.Submit("HighScoreEarth", "id", 1, DateTimeOffset.UnixEpoch);
        }

        // Read-only mode does not create a missing file, so a changed file name fails at Open
        // instead of yielding an empty database. Without pooling, disposing the connection really
        // closes the file before the temporary directory, declared first and so disposed last,
        // goes away.
        using var connection = new SqliteConnection($"Data Source={data.File("orbit-rally.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var tables = connection.CreateCommand();
        // SQLite keeps the text of each CREATE TABLE here, so a changed column, type or constraint
        // shows up, and so does different spacing. Sorting by name makes the result independent of
        // the order of creation.
        tables.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table' ORDER BY name";
        using var row = tables.ExecuteReader();
        var found = new List<(string, string)>();
        while (row.Read())
        {
            found.Add((row.GetString(0), row.GetString(1)));
        }

        Assert.Equal(
            [
                ("best_replay", "CREATE TABLE best_replay (scene TEXT PRIMARY KEY, distance REAL NOT NULL, replay BLOB NOT NULL, kept_at TEXT)"),
                ("daily_best", "CREATE TABLE daily_best (day TEXT PRIMARY KEY, distance REAL NOT NULL, replay BLOB NOT NULL, kept_at TEXT)"),
                ("kept_aside", "CREATE TABLE kept_aside (entry TEXT PRIMARY KEY, source TEXT NOT NULL, key TEXT NOT NULL, reason TEXT NOT NULL, kept_at TEXT NOT NULL, content BLOB NOT NULL)"),
                ("leaderboard", "CREATE TABLE leaderboard (board TEXT PRIMARY KEY, platform_id TEXT, best INTEGER, submitted_at TEXT)"),
                ("preferences", "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)"),
            ],
            found);
    }
}
