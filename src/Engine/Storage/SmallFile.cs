using System.Text;

namespace OrbitRally.Engine.Storage;

/// <summary>
/// Reads a small file that the player (or anyone) may have put in place: only a regular
/// file, or a link to one, of at most a given size is read. A FIFO is never opened, so it
/// cannot block the caller; a device is never read, so it cannot feed it forever; a large file
/// is refused before it is read, and a file that grows while it is read is cut off at the limit.
/// </summary>
public static class SmallFile
{
    /// <summary>
    /// The text of <paramref name="path"/> (a byte-order mark picks the encoding, else UTF-8), or
    /// false with <paramref name="problem"/> saying, in a few words, why it was not read.
    /// </summary>
    public static bool TryReadText(string path, int maxBytes, out string text, out string problem)
    {
        text = "";
        if (!TryReadBytes(path, maxBytes, out var bytes, out problem))
        {
            return false;
        }

        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    /// <summary>The bytes of <paramref name="path"/>, or false with <paramref name="problem"/> saying, in a few words, why it was not read.</summary>
    public static bool TryReadBytes(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        var kind = FileKind.Of(path);
        if (kind.Type is FileType.Directory or FileType.Special)
        {
            problem = "is not a regular file";
            return false;
        }

        if (kind.Size > maxBytes)
        {
            problem = $"is {kind.Size} bytes, more than the {maxBytes} read";
            return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            var buffer = new byte[(int)Math.Min(maxBytes + 1L, (kind.Size ?? maxBytes) + 1L)];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
                if (total == buffer.Length && buffer.Length <= maxBytes)
                {
                    // It grew since it was looked at: read on, up to one byte past the limit.
                    Array.Resize(ref buffer, maxBytes + 1);
                }
            }

            if (total > maxBytes)
            {
                problem = $"is more than the {maxBytes} bytes read";
                return false;
            }

            bytes = buffer.AsSpan(0, total).ToArray();
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"could not be read ({ex.Message})";
            return false;
        }
    }
}
