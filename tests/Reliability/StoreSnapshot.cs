/*
 * Opens a data directory through GameStore, reads the drill's keys as text, closes the store, and
 * only then runs SQLite's integrity check over a connection of its own. Warnings logged along the
 * way are collected beside the values. A problem met while reading is kept as the answer, and the
 * integrity check is then skipped.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The store in a data directory as the next start of the game finds it: whether it opened
/// cleanly, and the drill's keys in the form the drill prints them (null when absent).
/// </summary>
internal sealed record StoreSnapshot(IReadOnlyList<string> Warnings, string? Problem, IReadOnlyDictionary<string, string?> Values)
{
    /// <summary>
    /// Read puts an entry in Values for each of these, null when absent, so a key added here needs
    /// a step there too.
    /// </summary>
    public static readonly string[] DrillKeys = [PreferenceKeys.Save, PreferenceKeys.BestOnEarth, PreferenceKeys.LastDiamondOpen];

    public bool Clean => Warnings.Count == 0 && Problem is null;

    public static StoreSnapshot Read(string dataDirectory)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var values = new Dictionary<string, string?>();
        string? problem = null;
        var store = GameStore.Open(dataDirectory, log).Preferences;
        try
        {
            if (store is not SqlitePreferences)
            {
                problem = "the database did not open";
            }

            // Set first so that the entry exists even when the save fails to parse and the
            // assignment below is skipped.
            values[PreferenceKeys.Save] = null;
            if (store.HasKey(PreferenceKeys.Save))
            {
                try
                {
                    values[PreferenceKeys.Save] = CrashDrill.Describe(Helper.Deserialize<SaveState>(store.GetString(PreferenceKeys.Save)));
                }
                catch (InvalidDataException ex)
                {
                    problem = "save does not parse: " + ex.Message;
                }
            }

            // The invariant culture keeps 60.5 as "60.5" where the local culture would write a
            // comma.
            values[PreferenceKeys.BestOnEarth] = store.HasKey(PreferenceKeys.BestOnEarth)
                ? store.GetFloat(PreferenceKeys.BestOnEarth).ToString("R", CultureInfo.InvariantCulture)
                : null;
            values[PreferenceKeys.LastDiamondOpen] = store.HasKey(PreferenceKeys.LastDiamondOpen)
                ? store.GetString(PreferenceKeys.LastDiamondOpen)
                : null;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        // Runs after the store is disposed, so the check sees the file as the closing store left
        // it.
        problem ??= IntegrityProblem(dataDirectory);
        return new StoreSnapshot(sink.Warnings.ToList(), problem, values);
    }

    private static string? IntegrityProblem(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, SqlitePreferences.FileName);
        // Read-only mode makes a missing file an error instead of creating an empty one, and
        // without pooling the file handle goes with the connection.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        var result = check.ExecuteScalar()?.ToString();
        // A sound database answers with the single row "ok"; otherwise ExecuteScalar gives the
        // first complaint alone.
        return result == "ok" ? null : "integrity check: " + result;
    }
}
