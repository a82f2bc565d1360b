using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Services;
using SQLitePCL;

namespace OrbitRally.Game.Database;

/// <summary>
/// The game's database, orbit-rally.db in the data directory: the preferences, the leaderboards,
/// the kept best replays and the daily bests, read whole into memory at open, and the rows kept
/// aside, all written by one <see cref="StoreWriter"/> off the main thread. Closing it commits
/// what is left with a bounded wait and closes the one connection, so the file alone holds every
/// change and no write-ahead log is left beside it.
/// </summary>
public sealed class GameStore : IStoreOwner
{
    /// <summary>The database's file name inside the data directory.</summary>
    public const string FileName = SqlitePreferences.FileName;

    /// <summary>The longest an exit waits for the last changes to land.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private readonly DebugLog log;
    private readonly string? path;
    private bool closed;
    private string? fixedProblem;

    private GameStore(DebugLog log, string? path, StoreWriter? writer, IPreferences preferences, LeaderboardStore leaderboards, IBestReplays bestReplays, IDailyBests dailyBests, KeptAsideTable? keptAside = null)
    {
        DailyBests = dailyBests;
        KeptAside = keptAside ?? new KeptAsideTable();
        this.log = log;
        this.path = path;
        Writer = writer;
        Preferences = preferences;
        Leaderboards = leaderboards;
        BestReplays = bestReplays;
    }

    /// <summary>The preferences: a <see cref="SqlitePreferences"/>, or a memory store when the file can never be used.</summary>
    public IPreferences Preferences { get; }

    /// <summary>The local leaderboard table.</summary>
    public LeaderboardStore Leaderboards { get; }

    /// <summary>The best run of each planet.</summary>
    public IBestReplays BestReplays { get; }

    /// <summary>Each day's best daily run.</summary>
    public IDailyBests DailyBests { get; }

    /// <summary>
    /// Copies of what the store holds but the game cannot use; keeping something here is how an
    /// unreadable row or record is set aside instead of being dropped.
    /// </summary>
    public KeptAsideTable KeptAside { get; }

    /// <summary>The writer; null when the store lives in memory only.</summary>
    public StoreWriter? Writer { get; }

    /// <summary>True when the rows came from the database file (perhaps one that can only be read); false for a store in memory only.</summary>
    public bool ReadFromFile => path is not null;

    /// <summary>Why changes are not reaching the disk right now; null while they land.</summary>
    public string? SaveProblem => Writer?.Problem ?? fixedProblem;

    /// <summary>
    /// True when another program held the file's lock as it opened, so what was read is a
    /// snapshot of a file that program may be writing: fine to show and play on, not to copy out.
    /// </summary>
    public bool OpenedWhileHeldElsewhere { get; private set; }

    /// <summary>
    /// Opens (or creates) the database in <paramref name="directory"/> and starts its writer. When
    /// it cannot be opened for writing now (a full disk, another program's lock, a read-only
    /// folder) the game shows what the file holds, read as far as it can be, says why progress
    /// is not saved yet, and the writer goes on trying to open it: once it can, everything played
    /// meanwhile is committed as any change is. When the file can never be used (damaged, not a
    /// database, not a file) the game gets a store in memory, announced by a warning that progress
    /// will not be kept; the file is left as it is.
    /// </summary>
    public static GameStore Open(string directory, DebugLog log) => Open(directory, log, takeLock: null);

    /// <summary>
    /// The same for a data directory whose lock is not held yet: the file is read at once, and
    /// written only once <paramref name="takeLock"/> gives true (null: another copy holds it, and
    /// nothing is ever written).
    /// </summary>
    public static GameStore Open(string directory, DebugLog log, Func<bool?>? takeLock)
    {
        var path = Path.Combine(directory, FileName);
        if (StoreFiles.Refusal(path, log) is { } refusal)
        {
            return Unusable(log, path, refusal);
        }

        var keptAside = new KeptAsideTable();
        var preferences = new SqlitePreferences(new MemoryPreferences());
        var leaderboards = new LeaderboardStore();
        var bestReplays = new BestReplayTable();
        var dailyBests = new DailyBestTable();

        // The copies kept aside come first in every commit, so they land before anything replaces their originals.
        var writer = new StoreWriter(null, [keptAside, preferences, leaderboards, bestReplays, dailyBests], log);
        void LoadAll(SqliteConnection connection)
        {
            preferences.LoadFrom(connection, log, keptAside);
            leaderboards.LoadFrom(connection, log, keptAside);
            bestReplays.LoadFrom(connection, log, keptAside);
            dailyBests.LoadFrom(connection, log, keptAside);
        }

        var heldElsewhere = false;
        if (takeLock is not null)
        {
            if (StoreConnections.ReadWhatIsThere(path, LoadAll, log) is { } unreadable)
            {
                return Unusable(log, path, unreadable);
            }

            writer.OpenLater(() => StoreConnections.OpenOnceLocked(takeLock, directory, path, log), DataDirectoryLock.UnguardedProblem);
        }
        else
        {
            try
            {
                var connection = StoreConnections.OpenForWriting(directory, path, log, checkLostLog: true);
                try
                {
                    LoadAll(connection);
                    StoreConnections.Execute(connection, $"PRAGMA busy_timeout = {(int)StoreWriter.LockWait.TotalMilliseconds}");
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }

                writer.Use(connection);
            }
            catch (StoreUnusableException unusable)
            {
                return Unusable(log, path, unusable.Message);
            }
            catch (Exception ex) when (ex is SqliteException or StoreWriteException or IOException or UnauthorizedAccessException)
            {
                var reason = StoreWriter.ReasonFor(ex);
                heldElsewhere = ex is SqliteException { SqliteErrorCode: var code } && (code & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
                if (StoreConnections.ReadWhatIsThere(path, LoadAll, log, locked: heldElsewhere) is { } unreadable)
                {
                    return Unusable(log, path, $"{ex.Message}; reading it failed too: {unreadable}");
                }

                writer.OpenLater(() => StoreConnections.OpenForWriting(directory, path, log, checkLostLog: false), reason);
                log.Warning($"the preferences database {path} cannot be written now ({reason}: {ex.Message}). Playing on with what it holds; the game keeps trying, and progress made meanwhile is saved once it can be written.");
            }
        }

        var opened = new GameStore(log, path, writer, preferences, leaderboards, bestReplays, dailyBests, keptAside) { OpenedWhileHeldElsewhere = heldElsewhere };
        preferences.Owner = opened;
        writer.Start();
        return opened;
    }

    /// <summary>
    /// The database in <paramref name="directory"/> read into a store that lives in memory and is
    /// never written, for a start that must not write it (another copy may be writing it);
    /// <paramref name="problem"/> is what the notice on screen says. A file that cannot be read
    /// gives an empty store.
    /// </summary>
    public static GameStore OpenToRead(string directory, DebugLog log, string problem)
    {
        var path = Path.Combine(directory, FileName);
        var preferences = new SqlitePreferences(new MemoryPreferences());
        var leaderboards = new LeaderboardStore();
        var bestReplays = new BestReplayTable();
        var dailyBests = new DailyBestTable();
        var why = StoreFiles.NotAFile(path) is { } what ? $"it is {what}, not a file" : StoreConnections.ReadWhatIsThere(path, connection =>
        {
            preferences.LoadFrom(connection, log);
            leaderboards.LoadFrom(connection, log);
            bestReplays.LoadFrom(connection, log);
            dailyBests.LoadFrom(connection, log);
        }, log);
        if (why is not null)
        {
            log.Warning($"the preferences database {path} cannot be read ({why}); the game starts from nothing, and the file is left as it is.");
        }

        var store = new GameStore(log, path, null, preferences, leaderboards, bestReplays, dailyBests) { fixedProblem = problem };
        preferences.Owner = store;
        return store;
    }

    /// <summary>A store in memory only, for a start that has nowhere to keep progress; <paramref name="problem"/> says why.</summary>
    public static GameStore InMemory(string problem) =>
        new(new DebugLog(), null, null, new MemoryPreferences { SaveProblem = problem }, LeaderboardStore.InMemory(), new MemoryBestReplays(), new MemoryDailyBests());

    /// <summary>
    /// Waits until every change made so far is on disk, or <paramref name="timeout"/> passes; true
    /// when it landed. Not for frames: for exits, tests and the crash drill.
    /// </summary>
    public bool Flush(TimeSpan timeout) => Writer is null || Writer.Flush(timeout);

    /// <summary>Commits what is left, waiting at most <see cref="ExitWait"/>, and closes the connection; the log names what was not stored.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        var lost = Writer?.Close(ExitWait) ?? 0;
        if (lost > 0)
        {
            var keys = Writer!.Unstored();
            var named = keys.Count == 0 ? "" : $" Not stored: {string.Join(", ", keys.Distinct().Take(20))}{(keys.Count > 20 ? ", …" : "")}.";
            log.Warning($"{lost} changes could not be saved to {path} before the game closed ({Writer.Problem ?? "the disk did not answer in time"}).{named}");
        }

        if (Writer?.LeftRunning == true)
        {
            log.Warning($"a commit to {path} was still running when the game closed; what it held may be missing, and a -wal file may be left beside it until the next start.");
        }
    }

    private static GameStore Unusable(DebugLog log, string path, string why)
    {
        log.Warning($"the preferences database {path} cannot be used ({why}). Playing on without it: progress made now will not be kept. The file is left as it is.");
        return new GameStore(log, null, null, new MemoryPreferences { SaveProblem = "the save file cannot be used" }, LeaderboardStore.InMemory(), new MemoryBestReplays(), new MemoryDailyBests());
    }
}
