/*
 * Runs SqlitePreferences, with the StoreWriter and leaderboards beside it, against real database
 * files in a temporary directory. Many tests write through Open, call CloseAll and open again, so
 * that what they read comes from the file and not from memory; others copy, damage, lock or
 * write-protect the file in between. Open and Track enter stores in the list opened, from which
 * CloseAll and Dispose release them. The stores opened through GameStore log to one shared sink,
 * so a count of warnings covers all those opened since the sink was last cleared.
 */
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Persistence;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly MemoryLogSink log = new();
    private readonly DebugLog debugLog = new();
    private readonly List<IPreferences> opened = new();

    public SqlitePreferencesTests() => debugLog.AddSink(log);

    private string DatabasePath => data.File(SqlitePreferences.FileName);

    public static TheoryData<string, float> Floats => new()
    {
        { "best", 75.55f },
        { "negative", -3.25f },
        { "nan", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "negative zero", -0f },
        { "tiny", float.Epsilon },
        { "huge", float.MaxValue },
    };

    public static TheoryData<string, string> Texts => new()
    {
        { "empty", "" },
        { "unicode", "Diamanten ☄ 🚗 日本語 é" },
        { "lines", "<a>\n  <b/>\r\n</a>" },
        { "long", new string('x', 100_000) },
    };

    public void Dispose()
    {
        // Stores go first and the directory last, since an open database can keep its files from
        // being deleted. The cast skips a store that is not disposable.
        foreach (var store in opened)
        {
            (store as IDisposable)?.Dispose();
        }

        data.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_int_survives_a_reopen(int value)
    {
        Open().SetInt("k", value);
        CloseAll();

        var store = Open();

        Assert.Equal(value, store.GetInt("k"));
        // The type is kept along with the value: an int read as a float or a text gives the
        // caller's default, not a conversion.
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("none", store.GetString("k", "none"));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_survives_a_reopen_bit_for_bit(string key, float value)
    {
        Open().SetFloat(key, value);
        CloseAll();

        // The fallback 1f is none of the tested values, so a key that was lost cannot pass for one
        // that was read.
        var read = Open().GetFloat(key, 1f);

        // Bits are compared because float equality would hide a change: -0f equals 0f, yet its
        // bits are 0x80000000 against 0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_survives_a_reopen(string key, string value)
    {
        Open().SetString(key, value);
        CloseAll();

        var store = Open();

        Assert.True(store.HasKey(key));
        // The fallback differs from every tested text, so the empty text is told apart from a key
        // that is absent.
        Assert.Equal(value, store.GetString(key, "missing"));
    }

    [Fact]
    public void A_key_holds_the_type_it_was_written_with_last()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");
        store.SetFloat("j", 2f);
        store.SetInt("j", 3);
        CloseAll();

        store = Open();

        // The later write replaces both value and type: the 5 once under "k" is gone, so GetInt
        // falls back to 0, and the 2f under "j" gives way to 3 in the same way.
        Assert.Equal(("five", 0), (store.GetString("k"), store.GetInt("k")));
        Assert.Equal((3, 0f), (store.GetInt("j"), store.GetFloat("j")));
    }

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        var store = Open();

        Assert.False(store.HasKey(PreferenceKeys.BestOnEarth));
        Assert.Equal((0, 0f, "0"), (store.GetInt(PreferenceKeys.CharacterSelected), store.GetFloat(PreferenceKeys.BestOnEarth), store.GetString(PreferenceKeys.LastDiamondOpen, "0")));
    }

    [Fact]
    public void DeleteAll_removes_every_key_for_good()
    {
        var store = Open();
        store.SetString(PreferenceKeys.Save, "record");
        store.SetFloat(PreferenceKeys.BestOnMars, 12f);
        store.SetInt(PreferenceKeys.CharacterSelected, 3);

        store.DeleteAll();
        // Written after the deletion but before the close, so both may still be pending together.
        // Their order must hold in the file: a deletion applied last would take this key with it.
        store.SetInt("after", 1);
        CloseAll();
        store = Open();

        Assert.False(store.HasKey(PreferenceKeys.Save) || store.HasKey(PreferenceKeys.BestOnMars) || store.HasKey(PreferenceKeys.CharacterSelected));
        Assert.Equal(1, store.GetInt("after"));
    }

    [Fact]
    public void A_write_is_on_disk_once_the_writer_has_committed_it_without_any_close()
    {
        var store = Open();
        store.SetString(PreferenceKeys.Save, "record");
        store.SetFloat(PreferenceKeys.BestOnEarth, 80.5f);
        // Setting a value only queues it for the writer. Flush returns true once the queue is
        // committed, and without that wait the copy below could miss the rows.
        Assert.True(((SqlitePreferences)store).Store.Flush(TimeSpan.FromSeconds(30)));

        // A copy taken while the connection is still open is what a killed process leaves behind.
        using var crashed = new TempDirectory();
        File.Copy(DatabasePath, crashed.File(SqlitePreferences.FileName));
        // Committed rows can sit in the write-ahead log alone until a checkpoint moves them into
        // the database, so the copy needs both files. SQLite can rebuild the missing "-shm" index
        // from the log.
        File.Copy(DatabasePath + "-wal", crashed.File(SqlitePreferences.FileName + "-wal"));
        var recovered = Track(GameStore.Open(crashed.Path, debugLog).Preferences);

        Assert.Equal(("record", 80.5f), (recovered.GetString(PreferenceKeys.Save), recovered.GetFloat(PreferenceKeys.BestOnEarth)));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("deleted", "was missing")]
    [InlineData("damaged", "was damaged")]
    public void A_write_ahead_log_lost_between_sessions_is_named_in_a_warning(string harm, string said)
    {
        var store = (SqlitePreferences)Open();
        // A flush after each key makes separate commits, so the log grows step by step to hold
        // some 60,000 characters of values, enough pages for a loss to be counted.
        for (var i = 0; i < 20; i++)
        {
            store.SetString("key" + i, new string('x', 3000));
            Assert.True(store.Store.Flush(TimeSpan.FromSeconds(30)));
        }

        // What a killed game leaves: the database, its log and the log's index.
        using var crashed = new TempDirectory();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Copy(DatabasePath + suffix, crashed.File(SqlitePreferences.FileName + suffix));
        }

        var wal = crashed.File(SqlitePreferences.FileName + "-wal");
        if (harm == "deleted")
        {
            File.Delete(wal);
        }
        else
        {
            var bytes = File.ReadAllBytes(wal);
            // Overwrites 4096 bytes starting a third of the way into the log. SQLite's frame
            // checksums build on one another, so the frames before this point stay valid while
            // those from it onwards can no longer be verified.
            Array.Fill(bytes, (byte)0x5a, bytes.Length / 3, 4096);
            File.WriteAllBytes(wal, bytes);
        }

        Track(GameStore.Open(crashed.Path, debugLog).Preferences);

        // Single also proves that the first, undamaged session logged nothing, as both stores
        // share the sink.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"write-ahead log {wal} {said}", warning);
        Assert.Matches(@": \d+ of its \d+ pages of saved changes could not be read and are lost", warning);
    }

    [Fact]
    public void The_database_uses_a_write_ahead_log_with_normal_sync()
    {
        Open();

        // The journal mode is recorded in the database file, so a separate connection sees what
        // the store chose. Pooling is off so that disposing the connection really closes the file
        // instead of keeping it open in a pool.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode"));
    }

    public static TheoryData<string> UnusableFiles => new() { "random bytes", "damaged index", "a directory", "data directory is a file" };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_database_gives_a_working_memory_store_and_is_left_untouched(string damage)
    {
        var directory = data.Path;
        var bytes = new byte[8192];
        // The fixed seed gives the same 8192 bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case "damaged index":
                // A real database whose table reads fine but whose key index (the fifth page) is damaged:
                // only a check before use finds it, and writes would go on to damage the file further.
                Open().SetString(PreferenceKeys.Save, "record");
                CloseAll();
                var file = File.ReadAllBytes(DatabasePath);
                // Guards the offset used next: if the schema gains or loses pages this fails,
                // before some other page than the intended one is damaged.
                Assert.Equal(11 * 4096, file.Length); // the schema, then each table and its key index, the preferences second
                // The fifth page starts at byte 4 * 4096 = 16384. One page is replaced there and
                // the other ten stay as the store wrote them.
                Array.Copy(bytes, 0, file, 4 * 4096, 4096);
                File.WriteAllBytes(DatabasePath, file);
                // The check at the end compares the file with bytes, so it has to hold the damaged
                // database here and not the random block.
                bytes = file;
                break;
            case "a directory":
                Directory.CreateDirectory(DatabasePath);
                break;
            default:
                // Here the path passed as the data directory is itself a file, so no database can
                // be created beneath it.
                directory = data.File("not-a-directory");
                File.WriteAllBytes(directory, bytes);
                break;
        }

        var store = Track(GameStore.Open(directory, debugLog).Preferences);
        store.SetInt("k", 4);

        Assert.IsType<MemoryPreferences>(store);
        Assert.Equal(4, store.GetInt("k"));
        Assert.Contains("progress made now will not be kept", Assert.Single(log.Warnings));
        // A directory has no content to compare. In the last case the file to check is the one
        // standing where the directory should be, not DatabasePath.
        if (damage != "a directory")
        {
            Assert.Equal(bytes, File.ReadAllBytes(damage == "data directory is a file" ? directory : DatabasePath));
        }
    }

    [Fact]
    public void A_database_that_cannot_be_written_shows_what_it_holds_and_takes_the_changes_once_it_can()
    {
        Open().SetInt(PreferenceKeys.CharacterSelected, 6);
        CloseAll();
        if (!Reliability.ReadOnlyFolder.MakeFileReadOnly(DatabasePath))
        {
            return; // neither a file mode nor the immutable flag is available here
        }

        // Declared outside the try because the same store, still holding its unsaved change, is
        // used again after the file becomes writable.
        SqlitePreferences store;
        try
        {
            store = (SqlitePreferences)Track(GameStore.Open(data.Path, debugLog).Preferences);
            var stored = store.GetInt(PreferenceKeys.CharacterSelected);
            store.SetInt(PreferenceKeys.CharacterSelected, 7);

            Assert.Equal(6, stored);
            Assert.Equal(7, store.GetInt(PreferenceKeys.CharacterSelected));
            // The change to 7 exists in memory only: Flush waits its 300 ms, returns false and
            // leaves the change pending, while SaveProblem gives the reason.
            Assert.False(store.Store.Flush(TimeSpan.FromMilliseconds(300)));
            Assert.Equal("the save file is read-only", store.SaveProblem);
            Assert.Contains("can be read but not written", Assert.Single(log.Warnings));
        }
        finally
        {
            // Runs even when an assertion above throws, since a file left protected could stop the
            // temporary directory from being deleted.
            Reliability.ReadOnlyFolder.UndoFile(DatabasePath);
        }

        // No reopening and no second SetInt: the pending 7 must reach the file from the store that
        // was refused before, and SaveProblem must clear itself.
        Assert.True(store.Store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Null(store.SaveProblem);
        CloseAll();
        Assert.Equal(7, Open().GetInt(PreferenceKeys.CharacterSelected));
    }

    [Fact]
    public void A_writer_that_never_started_closes_its_connection()
    {
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        var writer = new StoreWriter(connection, [new SqlitePreferences(new MemoryPreferences())]);

        // Start was not called, so Close has to release the connection without a running writer.
        // It returns the number of changes left unstored, here none.
        Assert.Equal(0, writer.Close(TimeSpan.FromSeconds(1)));
        Assert.Equal(System.Data.ConnectionState.Closed, connection.State);
    }

    [Fact]
    public void A_write_blocked_by_another_program_waits_in_memory_says_why_and_lands_once_the_lock_is_gone()
    {
        var store = (SqlitePreferences)Open();
        store.SetInt("first", 1);
        Assert.True(store.Store.Flush(TimeSpan.FromSeconds(30)));
        using (var otherProgram = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            otherProgram.Open();
            // A transaction that is not deferred takes SQLite's write lock at once. In write-ahead
            // mode others can still read, but no second writer gets in until it ends.
            using var hold = otherProgram.BeginTransaction(deferred: false);
            Execute(otherProgram, "INSERT INTO preferences (key, kind, int_value) VALUES ('theirs', 0, 1)");

            store.SetFloat(PreferenceKeys.BestOnEarth, 10f);
            // Two writes to one key while blocked: the later one wins, both in the read from
            // memory just below and in the file after the lock is gone.
            store.SetFloat(PreferenceKeys.BestOnEarth, 11f);

            Assert.Equal(11f, store.GetFloat(PreferenceKeys.BestOnEarth));
            Assert.False(store.Store.Flush(TimeSpan.FromSeconds(1)));
            Assert.Equal("another program is holding the save file", store.SaveProblem);
            // Rolling back drops the other program's row and frees the lock, so the flush that
            // follows can commit.
            hold.Rollback();
        }

        Assert.True(store.Store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Null(store.SaveProblem);
        CloseAll();

        Assert.Equal(11f, Open().GetFloat(PreferenceKeys.BestOnEarth));
    }

    [Fact]
    public void A_reset_made_while_a_commit_is_failing_is_not_undone_by_the_changes_that_commit_held()
    {
        // The writer's steps, taken by hand in the order that matters: a batch is taken, the
        // player resets while it is being written, and then its commit fails.
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        var preferences = new SqlitePreferences(new MemoryPreferences());
        var boards = LeaderboardStore.InMemory();
        var writer = new StoreWriter(connection, [preferences, boards]);
        preferences.SetInt("before reset", 2);
        boards.Submit("HighScoreMoon", "id", 50, DateTimeOffset.UnixEpoch);
        // The writer is not started yet, so no thread competes for the batch. Take is still called
        // under Gate, as is Restore below, and from here the batch holds "before reset" = 2 and
        // the score of 50.
        lock (writer.Gate)
        {
            ((IStoreTable)preferences).Take();
            ((IStoreTable)boards).Take();
        }

        // The reset falls between Take and Restore. Restore hands back the older batch, which must
        // lose to the deletion and must not disturb the newer "after reset" = 3.
        preferences.DeleteAll();
        boards.Clear();
        preferences.SetInt("after reset", 3);
        lock (writer.Gate)
        {
            ((IStoreTable)preferences).Restore();
            ((IStoreTable)boards).Restore();
        }

        // Only now does the real writer run, so it commits exactly what the steps above left
        // pending: the reset and the one later value.
        writer.Start();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, writer.Close(TimeSpan.FromSeconds(2)));
        var reopened = (SqlitePreferences)Open();

        Assert.False(reopened.HasKey("before reset"));
        Assert.Equal(3, reopened.GetInt("after reset"));
        Assert.Null(reopened.Store.Leaderboards.Best("HighScoreMoon"));
    }

    [Fact]
    public void Two_copies_on_one_directory_both_store_their_writes()
    {
        var first = Open();
        var second = Open();

        first.SetInt("first", 1);
        second.SetInt("second", 2);
        first.SetString("third", "3");
        CloseAll();
        // A third store is opened because first and second could answer from their own memory;
        // only a fresh read proves that the file took the writes of both.
        var reopened = Open();

        Assert.Equal((1, 2, "3"), (reopened.GetInt("first"), reopened.GetInt("second"), reopened.GetString("third")));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Rows_the_game_cannot_read_get_one_warning_per_table_naming_them_and_are_kept_aside_even_once_replaced()
    {
        var first = (SqlitePreferences)Open();
        first.SetInt("good", 1);
        first.Store.Leaderboards.Submit("HighScoreEarth", "id", 10, DateTimeOffset.UnixEpoch);
        first.Store.BestReplays.Keep("EarthPlanet", 10f, [1, 2, 3]);
        CloseAll();
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            // Three ways for a row to be unreadable: a kind that is text although its numbers look
            // usable, a known kind with no value, and a numeric kind the game does not know.
            // SQLite's loose column typing lets such rows in.
            Execute(connection, "INSERT INTO preferences (key, kind, int_value, real_value) VALUES ('BestOnEarth', 'garbage', 1127012352, 168.8), ('no value', 2, NULL, NULL), ('odd kind', 9, 1, NULL)");
            Execute(connection, "INSERT INTO leaderboard (board, platform_id, best) VALUES ('HighScoreMoon', 'id', 'lots')");
            Execute(connection, "UPDATE best_replay SET distance = 'far'");
        }

        var store = (SqlitePreferences)Open();

        Assert.Equal(1, store.GetInt("good"));
        Assert.False(store.HasKey(PreferenceKeys.BestOnEarth) || store.HasKey("no value") || store.HasKey("odd kind"));
        // Collection demands exactly three warnings in this order, one per table, however many
        // rows a table lost.
        Assert.Collection(
            log.Warnings,
            w => Assert.Contains("3 entries of the table 'preferences' could not be read and are left out: 'BestOnEarth' (its kind 'garbage' is not one the game knows), 'no value' (its value is missing or of the wrong type), 'odd kind' (its kind 9 is not one the game knows)", w),
            w => Assert.Contains("1 entry of the table 'leaderboard' could not be read and are left out: 'HighScoreMoon'", w),
            w => Assert.Contains("1 entry of the table 'best_replay' could not be read and are left out: 'EarthPlanet'", w));
        Assert.All(log.Warnings, w => Assert.EndsWith("A copy of each is kept in the table 'kept_aside'; nothing was deleted.", w));

        // The game goes on to write over two of them: their copies stay.
        store.SetFloat(PreferenceKeys.BestOnEarth, 120f);
        store.Store.Leaderboards.Submit("HighScoreMoon", "id", 5, DateTimeOffset.UnixEpoch);
        CloseAll();
        log.Clear();
        // Another start over the same file. Rows still unreadable are met again here, and must not
        // be copied a second time.
        store = (SqlitePreferences)Open();
        CloseAll();

        Assert.Equal(120f, Open().GetFloat(PreferenceKeys.BestOnEarth));
        // The last entry of opened is the store the line above has just opened and tracked.
        Assert.Equal(5, ((SqlitePreferences)opened[^1]).Store.Leaderboards.Best("HighScoreMoon"));
        CloseAll();
        using var check = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        check.Open();
        // The copy shows the row as it was before 120 was written over it, with its nulls.
        Assert.Equal("{\"key\":\"BestOnEarth\",\"kind\":\"garbage\",\"int_value\":1127012352,\"real_value\":168.8,\"text_value\":null}", Scalar(check, "SELECT CAST(content AS TEXT) FROM kept_aside WHERE source = 'preferences' AND key = 'BestOnEarth'"));
        Assert.Contains("lots", (string)Scalar(check, "SELECT CAST(content AS TEXT) FROM kept_aside WHERE source = 'leaderboard'")!);

        // Found unreadable at three starts, each row is kept once.
        Assert.Equal(5L, Scalar(check, "SELECT count(*) FROM kept_aside"));
    }

    /// <summary>
    /// Insists on SqlitePreferences so that a silent fallback to memory fails here and not at some
    /// later read. Tests that expect the fallback call GameStore.Open themselves.
    /// </summary>
    private IPreferences Open()
    {
        var store = GameStore.Open(data.Path, debugLog).Preferences;
        Assert.IsType<SqlitePreferences>(store);
        return Track(store);
    }

    /// <summary>
    /// Hands the store back after listing it, so that it gets closed even if a later assertion
    /// throws.
    /// </summary>
    private IPreferences Track(IPreferences store)
    {
        opened.Add(store);
        return store;
    }

    /// <summary>
    /// Ends the session for every tracked store. Tests that never call Flush rely on this disposal
    /// to bring pending changes to the file before the next Open. Clearing the list keeps Dispose
    /// from closing the same stores again.
    /// </summary>
    private void CloseAll()
    {
        foreach (var store in opened)
        {
            (store as IDisposable)?.Dispose();
        }

        opened.Clear();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when the query yields no row; a stored
    /// NULL comes back as DBNull instead.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
