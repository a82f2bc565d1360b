using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Game.Services;

/// <summary>
/// The best score of each board, kept in the table
/// <c>leaderboard(board TEXT PRIMARY KEY, platform_id TEXT, best INTEGER, submitted_at TEXT)</c>
/// of a SQLite database. A score replaces the stored one only when it is higher.
/// </summary>
public sealed class LeaderboardStore : IDisposable
{
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS leaderboard (board TEXT PRIMARY KEY, platform_id TEXT, best INTEGER, submitted_at TEXT)";

    private const string Upsert =
        "INSERT INTO leaderboard (board, platform_id, best, submitted_at) VALUES ($board, $platform, $best, $at) "
        + "ON CONFLICT(board) DO UPDATE SET platform_id = excluded.platform_id, best = excluded.best, submitted_at = excluded.submitted_at "
        + "WHERE excluded.best > leaderboard.best";

    private readonly SqliteConnection connection;

    /// <summary>Opens (or creates) the database file at <paramref name="databasePath"/>; ":memory:" keeps it in memory.</summary>
    /// <exception cref="SqliteException">The file cannot be opened or is not a database.</exception>
    public LeaderboardStore(string databasePath)
    {
        if (databasePath != ":memory:")
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(databasePath));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }

        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = CreateTable;
            create.ExecuteNonQuery();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A store that lives as long as this object; for tests and the headless host.</summary>
    public static LeaderboardStore InMemory() => new(":memory:");

    /// <summary>Opens the file, or falls back to memory with a warning when it cannot be used, so a bad file never stops the game.</summary>
    public static LeaderboardStore OpenOrInMemory(string databasePath, DebugLog log)
    {
        try
        {
            return new LeaderboardStore(databasePath);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Leaderboard database '{databasePath}' cannot be used ({ex.Message}); scores are kept in memory this session.");
            return InMemory();
        }
    }

    /// <summary>Records <paramref name="score"/> for the board unless a higher or equal one is stored already.</summary>
    /// <exception cref="SqliteException">The database cannot be written.</exception>
    public void Submit(string board, string platformId, long score, DateTimeOffset at)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Upsert;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$platform", platformId);
        command.Parameters.AddWithValue("$best", score);
        command.Parameters.AddWithValue("$at", at.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
    }

    /// <summary>The stored best of the board, or null when nothing was submitted to it.</summary>
    public long? Best(string board)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT best FROM leaderboard WHERE board = $board";
        command.Parameters.AddWithValue("$board", board);
        return command.ExecuteScalar() is long best ? best : null;
    }

    public void Dispose() => connection.Dispose();
}
