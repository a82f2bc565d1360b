using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;
using SQLitePCL;

namespace OrbitRally.Tests.Persistence;

/// <summary>
/// The writer's rules of time, on a clock the test steps by hand: it sees each wait the writer
/// asks for and ends it when it chooses, so no case depends on how fast the machine is.
/// </summary>
public sealed class StoreWriterWaitTests : IDisposable
{
    /// <summary>
    /// Real time, unlike the stepped clock: it only bounds how long a hung case blocks before it
    /// fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Ms = TimeSpan.FromMilliseconds(1);
    private readonly SteppedClock clock = new();
    private readonly ScriptedTable table = new();
    private StoreWriter? writer;

    public void Dispose()
    {
        // A case that failed may leave the writer waiting on time that will never be stepped.
        clock.RunFree();
        writer?.Close(Patience);
    }

    [Fact]
    public void Changes_staged_while_the_first_one_gathers_go_in_one_commit_once_the_gathering_time_has_passed()
    {
        Started(OpenConnection());
        table.Stage("a");
        Assert.Equal(StoreWriter.GatherTime, clock.NextWait());
        table.Stage("b");

        // Stops one millisecond short of the gathering time. The writer wakes, finds time left and
        // asks for the remainder, which shows that staging "b" did not start the gathering afresh.
        clock.Advance(StoreWriter.GatherTime - Ms);
        Assert.Equal(Ms, clock.NextWait());
        Assert.Equal(0, writer!.CommittedThrough);
        clock.Advance(Ms);

        Assert.Equal(["a", "b"], table.NextCommit());
    }

    [Fact]
    public async Task A_flush_commits_without_gathering_and_tries_a_failed_commit_again_after_a_short_wait()
    {
        Started(OpenConnection());
        table.Stage("a");
        Assert.Equal(StoreWriter.GatherTime, clock.NextWait());

        Assert.True(writer!.Flush(Patience));
        // No time was stepped, so the commit cannot have come from the gathering time running out.
        Assert.Equal(TimeSpan.Zero, clock.Now);
        Assert.Equal(["a"], table.NextCommit());

        table.FailNext(1);
        table.Stage("b");
        Assert.Equal(StoreWriter.GatherTime, clock.NextWait());
        // Flush blocks until the commit lands, and that needs the clock stepped, so it runs on
        // another thread while this one does the stepping.
        var flush = Task.Run(() => writer.Flush(Patience));
        Assert.Equal(StoreWriter.HurriedRetryWait, clock.NextWait());
        Assert.False(flush.IsCompleted);
        clock.Advance(StoreWriter.HurriedRetryWait);

        Assert.True(await flush.WaitAsync(Patience));
        Assert.Equal(["b"], table.NextCommit());
        // The total is the retry wait alone: the gathering time of "b" was cut short by the flush,
        // not waited out.
        Assert.Equal(StoreWriter.HurriedRetryWait, clock.Now);
    }

    [Fact]
    public void Each_failed_open_or_commit_waits_twice_as_long_as_the_last_up_to_the_longest_wait_and_a_success_starts_again_from_the_first()
    {
        TimeSpan[] doubling = [100 * Ms, 200 * Ms, 400 * Ms, 800 * Ms, 1600 * Ms, StoreWriter.LongestRetryWait, StoreWriter.LongestRetryWait];
        Assert.Equal(StoreWriter.FirstRetryWait, doubling[0]);
        var failedOpens = 0;
        writer = new StoreWriter(null, [table], new DebugLog(), clock);
        // The counter rises on each call, so the first seven opens throw, one for each entry in
        // doubling, and the eighth returns a connection.
        writer.OpenLater(() => failedOpens++ < doubling.Length ? throw new IOException("the disk is gone") : OpenConnection(), "not open yet");
        writer.Start();

        foreach (var wait in doubling)
        {
            Assert.Equal(wait, clock.NextWait());
            Assert.Equal("the disk is gone", writer.Problem);
            clock.Advance(wait);
        }

        // Open now: a commit's failures start again from the first wait.
        table.FailNext(3);
        table.Stage("a");
        // Each retry gathers again before it commits, so the waits alternate: gather, 100 ms,
        // gather, 200 ms, gather, 400 ms. The fourth gathering, after the loop, leads to the
        // commit that lands.
        foreach (var wait in doubling[..3])
        {
            Assert.Equal(StoreWriter.GatherTime, clock.NextWait());
            clock.Advance(StoreWriter.GatherTime);
            Assert.Equal(wait, clock.NextWait());
            clock.Advance(wait);
        }

        Assert.Equal(StoreWriter.GatherTime, clock.NextWait());
        clock.Advance(StoreWriter.GatherTime);
        Assert.Equal(["a"], table.NextCommit());
        Assert.Null(writer.Problem);

        // So does the next failure after a commit that landed.
        table.FailNext(1);
        table.Stage("b");
        Assert.Equal(StoreWriter.GatherTime, clock.NextWait());
        clock.Advance(StoreWriter.GatherTime);
        Assert.Equal(StoreWriter.FirstRetryWait, clock.NextWait());
        clock.Advance(StoreWriter.FirstRetryWait);
        Assert.Equal(StoreWriter.GatherTime, clock.NextWait());
        clock.Advance(StoreWriter.GatherTime);
        Assert.Equal(["b"], table.NextCommit());
    }

    private void Started(SqliteConnection connection)
    {
        writer = new StoreWriter(connection, [table], new DebugLog(), clock);
        writer.Start();
    }

    private static SqliteConnection OpenConnection()
    {
        // An empty in-memory database is enough, as ScriptedTable runs no SQL of its own.
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return connection;
    }

    /// <summary>A clock that moves only when the test moves it, and tells the test each wait the writer asks for.</summary>
    private sealed class SteppedClock : IWriterClock
    {
        private readonly BlockingCollection<TimeSpan> asked = new();
        private object? gate;
        /// <summary>
        /// Read and changed through Interlocked, since the test's thread and the writer's both use
        /// it.
        /// </summary>
        private long ticks;
        private volatile bool free;

        public TimeSpan Now => TimeSpan.FromTicks(Interlocked.Read(ref ticks));

        /// <summary>
        /// The caller must hold the gate, or Monitor.Wait throws. Announcing the span while still
        /// holding it means that a test which answers at once blocks in Advance until Monitor.Wait
        /// lets the gate go, so the pulse cannot come too early and be lost.
        /// </summary>
        public void Wait(object gate, TimeSpan span)
        {
            this.gate = gate;
            if (free)
            {
                // Time jumps by the whole span, so a deadline measured on Now is still reached
                // with nobody stepping.
                Interlocked.Add(ref ticks, span.Ticks);
                return;
            }

            asked.Add(span);
            Monitor.Wait(gate);
        }

        /// <summary>The next wait the writer asks for, once it has asked.</summary>
        public TimeSpan NextWait()
        {
            Assert.True(asked.TryTake(out var span, Patience), "the writer asked for no wait");
            return span;
        }

        /// <summary>From now on every wait passes at once.</summary>
        public void RunFree()
        {
            free = true;
            // No gate means that no wait has been asked for yet, so there is nobody to wake, and
            // Advance would throw on the null lock.
            if (gate is not null)
            {
                Advance(TimeSpan.Zero);
            }
        }

        public void Advance(TimeSpan by)
        {
            // Needs an earlier Wait to have supplied the gate, which is why cases call NextWait
            // first. PulseAll must be called with the lock held, and the new time is in place
            // before the woken writer can go on.
            lock (gate!)
            {
                Interlocked.Add(ref ticks, by.Ticks);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>A table of keys whose commits can be made to fail; it hands each commit that lands to the test.</summary>
    private sealed class ScriptedTable : IStoreTable
    {
        private readonly List<string> staged = new();
        private readonly List<string> taken = new();
        private readonly BlockingCollection<string[]> commits = new();
        private StoreWriter? writer;
        private int failures;

        public void Stage(string key)
        {
            // The writer's gate guards the staged keys too, so a key and the notice of it go in as
            // one step. AttachTo must have run before this.
            lock (writer!.Gate)
            {
                staged.Add(key);
                writer.Changed();
            }
        }

        public void FailNext(int count) => Volatile.Write(ref failures, count);

        public string[] NextCommit()
        {
            Assert.True(commits.TryTake(out var keys, Patience), "no commit landed");
            return keys;
        }

        public void AttachTo(StoreWriter storeWriter) => writer = storeWriter;

        public void Prepare(sqlite3 db, DebugLog log)
        {
        }

        public void Take()
        {
            taken.AddRange(staged);
            staged.Clear();
        }

        public void WriteTaken(DebugLog log)
        {
            // Counts down on every write: after FailNext(1) the first gives 0 and throws, the next
            // gives -1 and passes. Later successes push it further below zero, which does no harm
            // because FailNext overwrites it.
            if (Interlocked.Decrement(ref failures) >= 0)
            {
                throw new StoreWriteException(raw.SQLITE_IOERR, "disk I/O error");
            }
        }

        public void Committed()
        {
            // Copied to an array because the list is cleared on the next line and used again for
            // later commits.
            commits.Add(taken.ToArray());
            taken.Clear();
        }

        public void Restore()
        {
            // Failed keys go back in front of those staged meanwhile, keeping the order of
            // staging: "a" taken and "b" staged since become "a", "b".
            staged.InsertRange(0, taken);
            taken.Clear();
        }

        public void Release()
        {
        }

        public void AddPending(List<string> keys, bool withTaken)
        {
            keys.AddRange(staged);
            if (withTaken)
            {
                keys.AddRange(taken);
            }
        }
    }
}
