using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Finds out whether changes sitting in the write-ahead log were lost between two sessions (the
/// -wal file deleted or damaged, say by a copy or a clean-up that took the database file
/// alone). The shared-memory index beside the database still says how much of the log held
/// committed changes; SQLite, opening, says how much of it it could read back. SQLite rebuilds
/// that index when it opens, so it is read first.
/// </summary>
internal sealed class WriteAheadLogCheck
{
    // The index header as SQLite's write-ahead log format lays it out, in the machine's byte order.
    private const int HeaderSize = 48;
    private const int IndexVersion = 3007000;
    private const int BackfillOffset = 2 * HeaderSize;

    private readonly string databasePath;
    private readonly long committedFrames;
    private readonly bool logPresent;

    private WriteAheadLogCheck(string databasePath, long committedFrames)
    {
        this.databasePath = databasePath;
        this.committedFrames = committedFrames;

        // Opening makes a new, empty log where there was none.
        logPresent = File.Exists(databasePath + "-wal");
    }

    /// <summary>What the index beside <paramref name="databasePath"/> says the log holds; null when there is no index worth reading.</summary>
    public static WriteAheadLogCheck? BeforeOpening(string databasePath)
    {
        try
        {
            var index = databasePath + "-shm";
            if (!File.Exists(index))
            {
                return null;
            }

            var bytes = new byte[BackfillOffset + 4];
            using (var file = new FileStream(index, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
                {
                    return null;
                }
            }

            var header = bytes.AsSpan(0, HeaderSize);
            var version = ReadInt(header, 0);
            var initialised = header[12] == 1;
            if (version != IndexVersion || !initialised || !header.SequenceEqual(bytes.AsSpan(HeaderSize, HeaderSize)))
            {
                return null;
            }

            // Frames up to the backfill mark are already in the database file itself.
            var lastFrame = (uint)ReadInt(header, 16);
            var backfilled = (uint)ReadInt(bytes, BackfillOffset);
            return lastFrame > backfilled ? new WriteAheadLogCheck(databasePath, lastFrame) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The warning to give when SQLite read back fewer committed frames than the index promised; null when nothing was lost.</summary>
    public string? Lost(SqliteConnection connection)
    {
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var row = checkpoint.ExecuteReader();
        var recovered = row.Read() ? Math.Max(0, row.GetInt64(1)) : 0;
        if (recovered >= committedFrames)
        {
            return null;
        }

        var log = databasePath + "-wal";
        var what = logPresent ? "was damaged" : "was missing";
        return $"the write-ahead log {log} {what} when the game started: {committedFrames - recovered} of its {committedFrames} pages of saved changes could not be read and are lost. The game goes on from what {Path.GetFileName(databasePath)} itself holds.";
    }

    private static int ReadInt(ReadOnlySpan<byte> bytes, int offset) =>
        BitConverter.IsLittleEndian
            ? BinaryPrimitives.ReadInt32LittleEndian(bytes[offset..])
            : BinaryPrimitives.ReadInt32BigEndian(bytes[offset..]);
}
