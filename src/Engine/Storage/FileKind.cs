using System.Runtime.InteropServices;

namespace OrbitRally.Engine.Storage;

/// <summary>What a path names, as far as opening it is concerned.</summary>
public enum FileType
{
    /// <summary>Nothing is there (or a link that leads nowhere).</summary>
    Missing,

    /// <summary>A regular file: opening it cannot block, and reading it ends.</summary>
    Regular,

    Directory,

    /// <summary>A FIFO, a device or a socket: opening or reading it may block, or never end.</summary>
    Special,
}

/// <summary>
/// What a path names once links are followed, and its size, from the system's own record of the
/// file, looked at without opening it. Type is null where it cannot be told (off Linux, a libc
/// without statx): callers then fall back on what opening it does.
/// </summary>
public readonly record struct FileKind(FileType? Type, long? Size)
{
    private const int AtCurrentDirectory = -100;
    private const uint WantTypeAndSize = 0x0001 | 0x0200;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var record = new byte[256];
                if (Statx(AtCurrentDirectory, path, 0, WantTypeAndSize, record) != 0)
                {
                    return Marshal.GetLastPInvokeError() is NoSuchFile or NotADirectory ? new FileKind(FileType.Missing, null) : default;
                }

                var type = (BitConverter.ToUInt16(record, ModeOffset) & TypeMask) switch
                {
                    RegularType => FileType.Regular,
                    DirectoryType => FileType.Directory,
                    _ => FileType.Special,
                };
                return new FileKind(type, type == FileType.Regular ? (long)BitConverter.ToUInt64(record, SizeOffset) : null);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not told: the caller's own limits still hold.
            }
        }

        return Directory.Exists(path) ? new FileKind(FileType.Directory, null) : File.Exists(path) ? default : new FileKind(FileType.Missing, null);
    }

    // The statx record has the same layout on every Linux architecture, unlike stat's.
    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
}
