using System.Globalization;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Makes sure the database and the files SQLite keeps beside it are regular files before anything
/// opens them: SQLite opening a FIFO blocks for ever, with no message, and a device or a folder
/// is no place for progress. A side file that is not a regular file holds nothing of the
/// player's, so it is moved aside (renamed, never opened) and SQLite makes a new one; the
/// database itself is refused, left where it is.
/// </summary>
public static class StoreFiles
{
    /// <summary>The files SQLite keeps beside a database: its write-ahead log, the log's index and its rollback journal.</summary>
    public static readonly string[] SideSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Why the database at <paramref name="path"/> cannot be opened, or null when it can; moves odd side files aside, one warning each.</summary>
    public static string? Refusal(string path, DebugLog log)
    {
        if (NotAFile(path) is { } what)
        {
            return $"it is {what}, not a file";
        }

        foreach (var suffix in SideSuffixes)
        {
            var side = path + suffix;
            if (NotAFile(side) is not { } kind)
            {
                continue;
            }

            var aside = $"{side}.not-a-file-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
            try
            {
                if (Directory.Exists(side))
                {
                    Directory.Move(side, aside);
                }
                else
                {
                    File.Move(side, aside);
                }

                log.Warning($"{side} was {kind}, not a file, so SQLite could not use it; it was moved to {aside} and a new one is made.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"{side} is {kind}, not a file, and cannot be moved aside ({ex.Message})";
            }
        }

        return null;
    }

    /// <summary>What the path is when it is there but is not a regular file (a link to one is fine); null otherwise.</summary>
    public static string? NotAFile(string path) => FileKind.Of(path).Type switch
    {
        FileType.Directory => "a folder",
        FileType.Special => "a FIFO, a device or a socket",
        _ => null,
    };
}
