using System.Text;
using SQLitePCL;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// A prepared statement run on the connection's raw handle. The ADO.NET command allocates on
/// every run, and the writer commits the best distance many times a minute; this one does not.
/// </summary>
internal sealed class StoreStatement : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt statement;
    private byte[] textBytes = new byte[256];

    public StoreStatement(sqlite3 db, string sql)
    {
        this.db = db;
        var result = raw.sqlite3_prepare_v2(db, sql, out statement);
        if (result != raw.SQLITE_OK)
        {
            throw new StoreWriteException(result, raw.sqlite3_errmsg(db).utf8_to_string());
        }
    }

    public void BindInt(int position, long value) => raw.sqlite3_bind_int64(statement, position, value);

    public void BindReal(int position, double value) => raw.sqlite3_bind_double(statement, position, value);

    public void BindNull(int position) => raw.sqlite3_bind_null(statement, position);

    public void BindText(int position, byte[] utf8) => raw.sqlite3_bind_text(statement, position, utf8);

    public void BindBlob(int position, byte[] bytes) => raw.sqlite3_bind_blob(statement, position, bytes);

    /// <summary>Binds a text through a buffer kept between runs.</summary>
    public void BindText(int position, string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        if (length > textBytes.Length)
        {
            textBytes = new byte[Math.Max(length, 2 * textBytes.Length)];
        }

        Encoding.UTF8.GetBytes(value, textBytes);
        raw.sqlite3_bind_text(statement, position, textBytes.AsSpan(0, length));
    }

    /// <summary>Runs the statement to its end.</summary>
    /// <exception cref="StoreWriteException">SQLite refused it (a full disk, a lock held too long, an I/O error).</exception>
    public void Run()
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE && result != raw.SQLITE_ROW)
        {
            throw new StoreWriteException(result, raw.sqlite3_errmsg(db).utf8_to_string());
        }
    }

    public void Dispose() => raw.sqlite3_finalize(statement);
}

/// <summary>A write SQLite refused, with its result code and message.</summary>
public sealed class StoreWriteException(int code, string message, string? reason = null) : Exception(message)
{
    public int Code { get; } = code;

    /// <summary>
    /// True when trying again cannot help: the file refuses this statement itself (a constraint,
    /// a type, a size, a schema it does not have), not the moment (a lock, a full disk, the disk).
    /// </summary>
    public bool Lasting => (Code & 0xff) is raw.SQLITE_CONSTRAINT or raw.SQLITE_MISMATCH or raw.SQLITE_TOOBIG or raw.SQLITE_ERROR or raw.SQLITE_RANGE;

    /// <summary>Why progress cannot be saved, in the player's words.</summary>
    public string Reason => reason ?? (Code & 0xff) switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is holding the save file",
        raw.SQLITE_READONLY => "the save file is read-only",
        raw.SQLITE_IOERR => "the disk cannot be written",
        raw.SQLITE_CANTOPEN => "the save file cannot be opened",
        raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB => "the save file is damaged",
        _ => Message,
    };
}

/// <summary>The database file cannot be used however long the game waits (damaged, not a database, not a file): why, in the player's words.</summary>
public sealed class StoreUnusableException(string reason, string message) : Exception(message)
{
    public string Reason { get; } = reason;
}
