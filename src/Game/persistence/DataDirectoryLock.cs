namespace OrbitRally.Game.Persistence;

/// <summary>
/// Keeps a second copy of the game off a data directory that one is already using: two copies
/// would each keep their own idea of the progress, and the last to write would win. The lock is
/// the operating system's, on a small file in the directory, so it ends with its process however
/// that ends, and a crash never leaves a stale lock behind.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name inside the data directory.</summary>
    public const string FileName = "orbit-rally.lock";

    private readonly FileStream file;

    private DataDirectoryLock(FileStream file) => this.file = file;

    /// <summary>The line a refused copy gives, naming the directory.</summary>
    public static string RefusalLine(string directory) => $"Orbit Rally is already running with this data directory: {directory}";

    /// <summary>
    /// Takes the lock on <paramref name="directory"/>; null when another process holds it. A
    /// directory where no lock file can be made is not locked (the store says what it can of it).
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            // FileShare.None is an exclusive flock on Linux and macOS and a share lock on Windows.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            heldElsewhere = IsHeld(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();

    // An IOException on an existing file may also be a read-only disk: only a refused shared open says another process holds it.
    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
