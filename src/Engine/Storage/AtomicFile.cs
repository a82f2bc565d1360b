namespace OrbitRally.Engine.Storage;

/// <summary>
/// Writes a whole file so that whoever looks finds either the old file or the new one, never
/// part of either: the bytes go into a temporary file made fresh beside the target (an exclusive
/// create, so no file or link already there is ever opened), are synced to the disk, and the
/// temporary file is then renamed over the target. A link at the target is replaced, not
/// followed. When anything fails the temporary file is removed and the target is as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, whose folder must exist.</summary>
    /// <exception cref="AtomicFileException">The file could not be written; the message says why in a few words.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = FullPath(path);
        var folder = Path.GetDirectoryName(target);
        if (folder is null || Path.GetFileName(target).Length == 0)
        {
            throw new AtomicFileException("names a folder, not a file");
        }

        if (Directory.Exists(target) && new DirectoryInfo(target).LinkTarget is null)
        {
            throw new AtomicFileException("is a folder");
        }

        if (!Directory.Exists(folder))
        {
            throw new AtomicFileException("is in a folder that does not exist");
        }

        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.part");
        var created = false;
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                created = true;
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (created)
            {
                TryDelete(temporary);
            }

            throw new AtomicFileException(ex.Message);
        }
    }

    private static string FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new AtomicFileException("is empty");
        }

        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new AtomicFileException(ex.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Deleting needs no free space; if even that fails, there is nothing more to do.
        }
    }
}

/// <summary>A file <see cref="AtomicFile"/> could not write, with the reason as a short phrase.</summary>
public sealed class AtomicFileException(string reason) : Exception(reason);
