using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using SQLitePCL;

namespace OrbitRally.Game.Persistence;

/// <summary>What the <see cref="StoreWriter"/> needs of each table it writes.</summary>
internal interface IStoreTable
{
    /// <summary>From now on, changes are staged for <paramref name="writer"/>; before the first change.</summary>
    void AttachTo(StoreWriter writer);

    /// <summary>Creates the table when it is missing and prepares the statements; on the writer's thread.</summary>
    void Prepare(sqlite3 db);

    /// <summary>Moves the changes waiting so far into the batch the writer commits next; under the writer's gate.</summary>
    void Take();

    /// <summary>Writes the batch inside the writer's open transaction.</summary>
    void WriteTaken();

    /// <summary>The batch is committed: forget it.</summary>
    void Committed();

    /// <summary>The commit failed: the batch waits again, unless a newer change replaced it; under the writer's gate.</summary>
    void Restore();

    /// <summary>Finalizes the statements before the connection closes.</summary>
    void Release();
}

/// <summary>
/// One table of the game's database, kept whole in memory and written by the store's one writer:
/// the main thread changes the copy in memory and stages the key; the writer commits the latest
/// staged value of each key, so a key changed every frame costs one row per commit. A table
/// made without a writer lives in memory only. To keep a new kind of record, derive from this,
/// give the table's SQL and how a row is bound, and add the table where <see cref="GameStore"/> opens.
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

    void IStoreTable.Prepare(sqlite3 db)
    {
        ((IStoreTable)this).Release();
        StoreWriter.Execute(db, CreateSql);
        writeRow = new StoreStatement(db, WriteRowSql);
        clearAll = new StoreStatement(db, $"DELETE FROM {TableName}");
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

    void IStoreTable.WriteTaken()
    {
        if (clearTaken)
        {
            clearAll!.Run();
        }

        foreach (var (key, value) in taken)
        {
            BindRow(writeRow!, key, value);
            writeRow!.Run();
        }
    }

    void IStoreTable.Committed()
    {
        taken.Clear();
        clearTaken = false;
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
