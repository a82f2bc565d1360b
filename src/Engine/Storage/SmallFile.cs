using System.Runtime.InteropServices;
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
        if (kind.Regular == false)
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

    /// <summary>
    /// What the path names once links are followed, from the system's own record of the file;
    /// null fields where that cannot be told (off Linux, a libc without statx, no such file).
    /// </summary>
    private readonly record struct FileKind(bool? Regular, long? Size)
    {
        private const int AtCurrentDirectory = -100;
        private const uint WantTypeAndSize = 0x0001 | 0x0200;
        private const int TypeMask = 0xF000;
        private const int RegularType = 0x8000;
        private const int ModeOffset = 28;
        private const int SizeOffset = 40;

        public static FileKind Of(string path)
        {
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    var record = new byte[256];
                    if (Statx(AtCurrentDirectory, path, 0, WantTypeAndSize, record) != 0)
                    {
                        return default;
                    }

                    var regular = (BitConverter.ToUInt16(record, ModeOffset) & TypeMask) == RegularType;
                    return new FileKind(regular, regular ? (long)BitConverter.ToUInt64(record, SizeOffset) : null);
                }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
                {
                    // Not told: the read's own limit still holds.
                }
            }

            return default;
        }

        // The statx record has the same layout on every Linux architecture, unlike stat's.
        [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
    }
}
