using System.Diagnostics;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// The one thread that writes the game's database. The main thread only stages changes under a
/// lock held for a few instructions, so a frame never waits on the disk: a full disk, a slow one
/// or another program holding the file's lock stalls this thread alone. Each commit takes every
/// table's latest changes in one transaction; a commit that fails leaves them staged and is tried
/// again, later and later, until it lands. A writer may start without its connection (the file
/// could not be opened for writing): it then opens it the same way, later and later, and its first
/// commit brings everything staged meanwhile. A row or a table the file refuses for good (a
/// constraint, a schema from a newer version) is left out of the commits and named once in the
/// log, so the rest still lands.
/// </summary>
public sealed class StoreWriter
{
    /// <summary>How long the writer lets changes gather before a commit: about one frame.</summary>
    public static readonly TimeSpan GatherTime = TimeSpan.FromMilliseconds(15);

    /// <summary>The first wait after a failed commit; it doubles up to <see cref="LongestRetryWait"/>.</summary>
    public static readonly TimeSpan FirstRetryWait = TimeSpan.FromMilliseconds(100);

    public static readonly TimeSpan LongestRetryWait = TimeSpan.FromSeconds(2);

    /// <summary>How long one commit waits for another program's lock before it counts as failed.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(250);

    /// <summary>The wait between tries while a flush or an exit waits for the commit.</summary>
    internal static readonly TimeSpan HurriedRetryWait = TimeSpan.FromMilliseconds(50);

    // How long a close waits, at least, for a commit still running when its own time is up.
    private static readonly TimeSpan InFlightWait = TimeSpan.FromSeconds(1);

    private readonly IStoreTable[] tables;
    private readonly Thread thread;
    private readonly DebugLog log;
    private readonly IWriterClock clock;
    private SqliteConnection? connection;
    private Func<SqliteConnection>? reopen;
    private volatile bool committing;
    private StoreStatement? begin;
    private StoreStatement? commit;
    private StoreStatement? rollback;
    private long staged;
    private long committed;
    private bool changesWaiting;
    private bool idle;
    private int urgentFlushes;
    private TimeSpan closeBy;
    private bool closing;
    private TimeSpan retryWait = FirstRetryWait;
    private bool prepared;
    private volatile string? problem;

    internal StoreWriter(SqliteConnection? connection, IStoreTable[] tables, DebugLog? log = null, IWriterClock? clock = null)
    {
        this.connection = connection;
        this.tables = tables;
        this.log = log ?? new DebugLog();
        this.clock = clock ?? SystemWriterClock.Instance;
        foreach (var table in tables)
        {
            table.AttachTo(this);
        }

        thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
    }

    /// <summary>Guards every table's staged changes and the counters.</summary>
    internal object Gate { get; } = new();

    /// <summary>Why the last commit failed, in the player's words; null while commits land.</summary>
    public string? Problem => problem;

    /// <summary>Changes staged since the store opened; each change gets the next number.</summary>
    public long Staged
    {
        get
        {
            lock (Gate)
            {
                return staged;
            }
        }
    }

    /// <summary>Every change numbered up to this one is committed to the database.</summary>
    public long CommittedThrough => Interlocked.Read(ref committed);

    /// <summary>Flushes waiting right now; each counts until it returns, so one ending never hurries another less.</summary>
    internal int UrgentFlushes
    {
        get
        {
            lock (Gate)
            {
                return urgentFlushes;
            }
        }
    }

    internal void Start() => thread.Start();

    /// <summary>Before <see cref="Start"/>: the connection to commit on, for a writer made without one.</summary>
    internal void Use(SqliteConnection opened) => connection = opened;

    /// <summary>
    /// Before <see cref="Start"/>, for a writer made without its connection: <paramref name="open"/>
    /// is tried until it gives one (throwing <see cref="StoreUnusableException"/> when it never
    /// will), and <paramref name="reason"/> is the problem shown meanwhile.
    /// </summary>
    internal void OpenLater(Func<SqliteConnection> open, string reason)
    {
        reopen = open;
        problem = reason;
    }

    /// <summary>The keys whose latest change is not committed, table by table; after <see cref="Close"/>, or under a stopped writer.</summary>
    public IReadOnlyList<string> Unstored()
    {
        lock (Gate)
        {
            var keys = new List<string>();
            foreach (var table in tables)
            {
                table.AddPending(keys, withTaken: !committing);
            }

            return keys;
        }
    }

    /// <summary>Counts a change a table has just staged; under <see cref="Gate"/>.</summary>
    internal void Changed()
    {
        staged++;
        changesWaiting = true;
        if (idle)
        {
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>
    /// Waits until every change staged so far is committed, or <paramref name="timeout"/> passes;
    /// commits at once and retries quickly meanwhile. Not for frames: for exits and tests.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        // The caller's patience is the machine's time, whatever clock the writer keeps.
        var started = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            var target = staged;
            urgentFlushes++;
            Monitor.PulseAll(Gate);
            try
            {
                while (Interlocked.Read(ref committed) < target && thread.IsAlive)
                {
                    var left = timeout - Stopwatch.GetElapsedTime(started);
                    if (left <= TimeSpan.Zero)
                    {
                        return false;
                    }

                    Monitor.Wait(Gate, left);
                }

                return Interlocked.Read(ref committed) >= target;
            }
            finally
            {
                urgentFlushes--;
            }
        }
    }

    /// <summary>
    /// Commits what is staged, trying until <paramref name="timeout"/> is nearly over, then closes
    /// the connection (which folds the write-ahead log into the database file). A commit still
    /// running then is waited for, once more as long at most, so the file is never left mid-commit
    /// when it can be helped. Returns the number of changes that could not be saved (each write
    /// counts, even one a later write replaced); <see cref="Unstored"/> names their keys.
    /// </summary>
    public int Close(TimeSpan timeout)
    {
        lock (Gate)
        {
            closing = true;
            // Leave a fifth of the time for closing the connection.
            closeBy = clock.Now + timeout * 0.8;
            Monitor.PulseAll(Gate);
        }

        if ((thread.ThreadState & System.Threading.ThreadState.Unstarted) != 0)
        {
            CloseConnection();
        }
        else if (!thread.Join(timeout))
        {
            // A commit was running past the deadline; one is bounded by the lock wait and the disk.
            thread.Join(timeout > InFlightWait ? timeout : InFlightWait);
        }

        lock (Gate)
        {
            return (int)Math.Min(int.MaxValue, staged - Interlocked.Read(ref committed));
        }
    }

    /// <summary>True when the writer's thread had not finished when <see cref="Close"/> gave up waiting: a commit was left running.</summary>
    public bool LeftRunning => thread.IsAlive;

    private void Run()
    {
        while (WaitForWork())
        {
            if (connection is null)
            {
                if (!TryConnect())
                {
                    if (ClosingTimeIsUp())
                    {
                        break;
                    }

                    WaitToRetry();
                    continue;
                }

                if (!HasChangesWaiting())
                {
                    continue;
                }
            }

            Gather();
            var through = TakeChanges();
            try
            {
                CommitTaken();
                Landed(through);
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the changes stay staged and the game plays on.
                PutBack();
                problem = ReasonFor(ex);
                if (ClosingTimeIsUp())
                {
                    break;
                }

                WaitToRetry();
            }
        }

        CloseConnection();
    }

    /// <summary>Sleeps while there is nothing to commit or open; false once the writer has nothing left to do.</summary>
    private bool WaitForWork()
    {
        lock (Gate)
        {
            idle = true;
            while (!changesWaiting && !closing && (connection is not null || reopen is null))
            {
                Monitor.Wait(Gate);
            }

            idle = false;
            return changesWaiting || !closing && (connection is not null || reopen is not null);
        }
    }

    private bool HasChangesWaiting()
    {
        lock (Gate)
        {
            return changesWaiting;
        }
    }

    /// <summary>Lets the changes of about one frame gather, so a key changed every frame costs one row per commit.</summary>
    private void Gather() => WaitUntil(clock.Now + GatherTime);

    /// <summary>Moves every table's staged changes into the batch; returns the number of the last change it holds.</summary>
    private long TakeChanges()
    {
        lock (Gate)
        {
            changesWaiting = false;
            committing = true;
            foreach (var table in tables)
            {
                table.Take();
            }

            return staged;
        }
    }

    private void CommitTaken()
    {
        if (!prepared)
        {
            Prepare();
            prepared = true;
        }

        begin!.Run();
        try
        {
            foreach (var table in tables)
            {
                table.WriteTaken(log);
            }

            commit!.Run();
        }
        catch
        {
            TryRollback();
            throw;
        }
    }

    private void Landed(long through)
    {
        problem = null;
        lock (Gate)
        {
            foreach (var table in tables)
            {
                table.Committed();
            }

            committing = false;
            Interlocked.Exchange(ref committed, through);
            Monitor.PulseAll(Gate);
        }

        retryWait = FirstRetryWait;
    }

    /// <summary>A failed commit: its batch waits again with the changes staged meanwhile.</summary>
    private void PutBack()
    {
        lock (Gate)
        {
            foreach (var table in tables)
            {
                table.Restore();
            }

            committing = false;
            changesWaiting = true;
        }
    }

    /// <summary>After a failure: waits, twice as long as the last time up to <see cref="LongestRetryWait"/>.</summary>
    private void WaitToRetry()
    {
        WaitUntil(clock.Now + retryWait, retrying: true);
        retryWait = TimeSpan.FromTicks(Math.Min(retryWait.Ticks * 2, LongestRetryWait.Ticks));
    }

    private bool ClosingTimeIsUp() => closing && clock.Now >= closeBy;

    /// <summary>Why a commit or an open failed, in the player's words.</summary>
    internal static string ReasonFor(Exception ex) => ex switch
    {
        StoreWriteException write => write.Reason,
        StoreUnusableException unusable => unusable.Reason,
        SqliteException sqlite => new StoreWriteException(sqlite.SqliteErrorCode, sqlite.Message).Reason,
        UnauthorizedAccessException => "the save folder is read-only",
        _ => ex.Message,
    };

    /// <summary>Opens the connection the writer was made without; true once it has one, ready to be set up.</summary>
    private bool TryConnect()
    {
        if (reopen is null)
        {
            return false;
        }

        try
        {
            connection = reopen();
            problem = null;
            retryWait = FirstRetryWait;
            prepared = false;
            return true;
        }
        catch (StoreUnusableException unusable)
        {
            // The file will not do, however long the game waits: progress stays in memory.
            log.Warning($"{unusable.Message} Progress made now stays in memory and is not kept.");
            problem = unusable.Reason;
            reopen = null;
            return false;
        }
        catch (Exception ex)
        {
            problem = ReasonFor(ex);
            return false;
        }
    }

    /// <summary>Sets the database up for writing and prepares the statements; once, before the first commit.</summary>
    private void Prepare()
    {
        // Raw statements: an ADO.NET command would go on retrying a locked file for its own timeout.
        var db = connection!.Handle!;
        Execute(db, "PRAGMA journal_mode = WAL");
        Execute(db, "PRAGMA synchronous = NORMAL");
        foreach (var table in tables)
        {
            table.Prepare(db, log);
        }

        begin?.Dispose();
        commit?.Dispose();
        rollback?.Dispose();
        begin = new StoreStatement(db, "BEGIN IMMEDIATE");
        commit = new StoreStatement(db, "COMMIT");
        rollback = new StoreStatement(db, "ROLLBACK");
    }

    private void TryRollback()
    {
        try
        {
            rollback!.Run();
        }
        catch (StoreWriteException)
        {
            // SQLite rolls back on its own after some failures; there is then nothing to undo.
        }
    }

    /// <summary>Waits until <paramref name="until"/>, but no longer than closing or a flush allows.</summary>
    private void WaitUntil(TimeSpan until, bool retrying = false)
    {
        TimeSpan? hurriedEnd = null;
        lock (Gate)
        {
            while (true)
            {
                var now = clock.Now;
                var end = until;
                if (closing || urgentFlushes > 0)
                {
                    // An exit or a flush does not gather, and it retries quickly: the short wait
                    // counts from when the hurry began, not from each wake-up.
                    hurriedEnd ??= retrying ? now + HurriedRetryWait : now;
                    end = Min(until, hurriedEnd.Value);
                    if (closing)
                    {
                        end = Min(end, closeBy);
                    }
                }

                if (now >= end)
                {
                    return;
                }

                clock.Wait(Gate, end - now);
            }
        }
    }

    private void CloseConnection()
    {
        foreach (var table in tables)
        {
            table.Release();
        }

        begin?.Dispose();
        commit?.Dispose();
        rollback?.Dispose();
        connection?.Dispose();
    }

    internal static void Execute(SQLitePCL.sqlite3 db, string sql)
    {
        using var statement = new StoreStatement(db, sql);
        statement.Run();
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
}
