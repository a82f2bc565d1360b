using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using SQLitePCL;

namespace OrbitRally.Game.Persistence;

/// <summary>What the <see cref="StoreWriter"/> needs of each table it writes.</summary>
internal interface IStoreTable
{
    /// <summary>From now on, changes are staged for <paramref name="writer"/>; before the first change.</summary>
    void AttachTo(StoreWriter writer);

    /// <summary>
    /// Creates the table when it is missing and prepares the statements; on the writer's thread.
    /// A table the file refuses for good (a schema this version cannot write) is named once in
    /// <paramref name="log"/> and left out of the commits from then on.
    /// </summary>
    void Prepare(sqlite3 db, DebugLog log);

    /// <summary>Moves the changes waiting so far into the batch the writer commits next; under the writer's gate.</summary>
    void Take();

    /// <summary>
    /// Writes the batch inside the writer's open transaction. A row the file refuses for good is
    /// left out, named once in <paramref name="log"/> with the reason; any other failure throws.
    /// </summary>
    void WriteTaken(DebugLog log);

    /// <summary>The batch is committed: forget it.</summary>
    void Committed();

    /// <summary>The commit failed: the batch waits again, unless a newer change replaced it; under the writer's gate.</summary>
    void Restore();

    /// <summary>Finalizes the statements before the connection closes.</summary>
    void Release();

    /// <summary>Adds the keys not yet committed to <paramref name="keys"/>, those of the batch too when <paramref name="withTaken"/>; under the writer's gate.</summary>
    void AddPending(List<string> keys, bool withTaken);
}

/// <summary>
/// One table of the game's database, kept whole in memory and written by the store's one writer:
/// the main thread changes the copy in memory and stages the key; the writer commits the latest
/// staged value of each key, so a key changed every frame costs one row per commit. A table
/// made without a writer lives in memory only. To keep a new kind of record, derive from
/// <see cref="ColumnTable{TValue}"/> (or from this, with the table's SQL and how a row is bound),
/// and add the table where the game's database (<c>GameStore</c>) opens.
/// </summary>
public abstract class StoreTable<TValue> : IStoreTable
{
    private readonly Dictionary<string, TValue> staged = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, TValue>> taken = new();
    private bool clearStaged;
    private bool clearTaken;
    private StoreWriter? writer;
    private StoreStatement? writeRow;
    private StoreStatement? clearAll;
    private readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);
    private string? refusedTable;
    private KeptAsideTable? aside;
    private List<(string Key, string Reason)>? unreadable;

    /// <summary>The table's name in the database.</summary>
    protected abstract string TableName { get; }

    /// <summary>CREATE TABLE IF NOT EXISTS for this table.</summary>
    protected abstract string CreateSql { get; }

    /// <summary>The statement that stores one row (an upsert), with the parameters <see cref="BindRow"/> fills.</summary>
    protected abstract string WriteRowSql { get; }

    void IStoreTable.AttachTo(StoreWriter storeWriter) => writer = storeWriter;

    /// <summary>
    /// Reads every row into memory at open, when the table exists; on the opening thread. Rows
    /// that cannot be read get one warning for the table, naming their keys, and a copy of each
    /// in <paramref name="keptAside"/> when it is given.
    /// </summary>
    internal void LoadFrom(SqliteConnection connection, DebugLog log, KeptAsideTable? keptAside = null)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        exists.Parameters.AddWithValue("$name", TableName);
        if (exists.ExecuteScalar() is long count && count > 0)
        {
            aside = keptAside;
            unreadable = new();
            try
            {
                Load(connection, log);
                if (KeptAsideTable.Warning(TableName, unreadable) is { } warning)
                {
                    log.Warning(warning);
                }
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xff) == raw.SQLITE_ERROR)
            {
                // Columns this version does not know (a newer version's table): the other tables still load.
                log.Warning($"The table '{TableName}' of the save file cannot be read by this version ({ex.Message}): it is left as it is, and what it holds is not shown.");
            }
            finally
            {
                aside = null;
                unreadable = null;
            }
        }
    }

    /// <summary>While loading: the reader's current row cannot be used; it is left where it is, and a copy kept aside.</summary>
    protected void SetAside(SqliteDataReader row, string key, string reason)
    {
        unreadable?.Add((key, reason));
        aside?.Keep(TableName, key, reason, KeptAsideTable.RowContent(row));
    }

    /// <summary>A row's key as a warning names it, whatever the column holds.</summary>
    protected static string KeyText(SqliteDataReader row, int column) => row.GetValue(column) switch
    {
        string text => text,
        DBNull => "(no key)",
        byte[] bytes => $"({bytes.Length} bytes)",
        var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Reads the rows into the in-memory copy.</summary>
    protected abstract void Load(SqliteConnection connection, DebugLog log);

    /// <summary>Binds one row's parameters of <see cref="WriteRowSql"/>, on the writer's thread.</summary>
    private protected abstract void BindRow(StoreStatement statement, string key, TValue value);

    /// <summary>Queues the key's new value for the writer; call after changing the in-memory copy.</summary>
    protected void Stage(string key, TValue value)
    {
        if (writer is null)
        {
            return;
        }

        lock (writer.Gate)
        {
            staged[key] = value;
            writer.Changed();
        }
    }

    /// <summary>Queues the deletion of every row; changes staged after it are written after it.</summary>
    protected void StageClear()
    {
        if (writer is null)
        {
            return;
        }

        lock (writer.Gate)
        {
            staged.Clear();
            clearStaged = true;
            writer.Changed();
        }
    }

    void IStoreTable.Prepare(sqlite3 db, DebugLog log)
    {
        ((IStoreTable)this).Release();
        try
        {
            StoreWriter.Execute(db, CreateSql);
            writeRow = new StoreStatement(db, WriteRowSql);
            clearAll = new StoreStatement(db, $"DELETE FROM {TableName}");
            refusedTable = null;
        }
        catch (StoreWriteException ex) when (ex.Lasting)
        {
            ((IStoreTable)this).Release();
            if (refusedTable is null)
            {
                log.Warning($"The table '{TableName}' of the save file cannot be written by this version ({ex.Message}): its changes stay in memory and are not kept; the other tables are saved as usual.");
            }

            refusedTable = ex.Message;
        }
    }

    void IStoreTable.Take()
    {
        foreach (var change in staged)
        {
            taken.Add(change);
        }

        staged.Clear();
        clearTaken = clearStaged;
        clearStaged = false;
    }

    void IStoreTable.WriteTaken(DebugLog log)
    {
        if (refusedTable is not null)
        {
            return;
        }

        if (clearTaken)
        {
            clearAll!.Run();
        }

        foreach (var (key, value) in taken)
        {
            BindRow(writeRow!, key, value);
            try
            {
                writeRow!.Run();
            }
            catch (StoreWriteException ex) when (ex.Lasting)
            {
                // SQLite undid this one statement alone; the transaction and the other rows go on.
                if (refusedKeys.Add(key))
                {
                    log.Warning($"'{key}' of the table '{TableName}' cannot be saved ({ex.Message}): it stays in memory and is not kept; the other entries are saved as usual.");
                }
            }
        }
    }

    void IStoreTable.Committed()
    {
        taken.Clear();
        clearTaken = false;
    }

    void IStoreTable.AddPending(List<string> keys, bool withTaken)
    {
        if (withTaken)
        {
            foreach (var (key, _) in taken)
            {
                keys.Add(key);
            }
        }

        foreach (var key in staged.Keys)
        {
            keys.Add(key);
        }
    }

    void IStoreTable.Restore()
    {
        // A clear staged since the take wipes what the failed batch held anyway.
        if (!clearStaged)
        {
            clearStaged = clearTaken;
            foreach (var (key, value) in taken)
            {
                staged.TryAdd(key, value);
            }
        }

        taken.Clear();
        clearTaken = false;
    }

    void IStoreTable.Release()
    {
        writeRow?.Dispose();
        clearAll?.Dispose();
        writeRow = null;
        clearAll = null;
    }
}
