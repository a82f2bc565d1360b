using System.Globalization;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Keeps a second copy of the game off a data directory that one is already using: two copies
/// would each keep their own idea of the progress, and the last to write would win. The lock is
/// the operating system's, on a small file in the directory, so it ends with its process however
/// that ends, and a crash never leaves a stale lock behind: a lock file nobody holds is simply
/// taken again. Only a regular file the game made is locked: a link (even one leading nowhere),
/// a folder or a FIFO in its place is moved aside first.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name inside the data directory.</summary>
    public const string FileName = "orbit-rally.lock";

    private readonly FileStream file;

    private DataDirectoryLock(FileStream file) => this.file = file;

    /// <summary>The line a refused copy gives, naming the directory.</summary>
    public static string RefusalLine(string directory) => $"Orbit Rally is already running with this data directory: {directory}";

    /// <summary>What the notice on screen says when the lock cannot be taken for a reason other than another copy.</summary>
    public const string UnguardedProblem = "the data folder's lock cannot be taken";

    /// <summary>
    /// Takes the lock on <paramref name="directory"/>. Null when it is not taken:
    /// <paramref name="heldElsewhere"/> when another process holds it, else <paramref name="problem"/>
    /// says why it cannot be taken (and the store must then not be written, since another copy
    /// may be writing it unseen). <paramref name="setAside"/> names a file moved out of the way.
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out bool heldElsewhere, out string? problem, out string? setAside) =>
        TryTake(directory, out heldElsewhere, out problem, out setAside, out _);

    /// <summary>
    /// The same; <paramref name="later"/> is set when the lock file could not be made (a folder
    /// nothing can be created in): no other copy can hold a file that is not there, so the game
    /// may take the lock later, once the folder lets it, before it writes anything.
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out bool heldElsewhere, out string? problem, out string? setAside, out LaterLock? later)
    {
        heldElsewhere = false;
        problem = null;
        setAside = null;
        later = null;
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            setAside = MoveAsideIfNotOurs(path);
            return new DataDirectoryLock(Open(path));
        }
        catch (IOException) when (IsRegularFile(path) && IsHeld(path))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception ex) when ((ex is IOException or UnauthorizedAccessException) && Directory.Exists(directory) && !File.Exists(path) && !Directory.Exists(path))
        {
            later = new LaterLock(directory);
            problem = $"The lock {path} that keeps a second copy of the game off this data directory cannot be made ({ex.Message}). Playing on with what the directory holds; progress is saved once the lock can be taken.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The lock {path} that keeps a second copy of the game off this data directory cannot be taken ({ex.Message}). Playing on with what the directory holds, but nothing is saved: another copy may be using it.";
            return null;
        }
    }

    /// <summary>Takes the lock; see the other overload, for callers that only ask whether another copy holds it.</summary>
    public static DataDirectoryLock? TryTake(string directory, out bool heldElsewhere) => TryTake(directory, out heldElsewhere, out _, out _);

    public void Dispose() => file.Dispose();

    // FileShare.None is an exclusive flock on Linux and macOS and a share lock on Windows. A file
    // the player may not write (read-only, immutable) is locked all the same through a read-only handle.
    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (IsRegularFile(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    private static string? MoveAsideIfNotOurs(string path)
    {
        var info = new FileInfo(path);
        var link = info.LinkTarget is not null;
        var notAFile = StoreFiles.NotAFile(path);
        if (!link && notAFile is null)
        {
            return null;
        }

        var aside = $"{path}.not-a-file-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        if (!link && Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            // Renames the link itself, never what it leads to.
            File.Move(path, aside);
        }

        return $"The lock file {path} was {(link ? "a link" : notAFile)}, which the game does not follow or lock; it was moved to {aside}.";
    }

    private static bool IsRegularFile(string path) => new FileInfo(path) is { Exists: true, LinkTarget: null } && StoreFiles.NotAFile(path) is null;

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

/// <summary>
/// The lock of a data directory whose lock file could not be made at start: taken as soon as it
/// can be, before the store writes anything. Once another copy turns out to hold it, it is never
/// taken, and the store is never written.
/// </summary>
public sealed class LaterLock : IDisposable
{
    private readonly string directory;
    private readonly object gate = new();
    private DataDirectoryLock? taken;
    private bool lost;
    private bool disposed;

    internal LaterLock(string directory) => this.directory = directory;

    /// <summary>True once the lock is held; false while it cannot be taken yet; null when another copy holds it.</summary>
    public bool? TryTakeNow()
    {
        lock (gate)
        {
            if (taken is not null || lost || disposed)
            {
                return taken is not null ? true : null;
            }

            taken = DataDirectoryLock.TryTake(directory, out var heldElsewhere, out _, out _, out _);
            lost = heldElsewhere;
            return taken is not null ? true : heldElsewhere ? null : false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            taken?.Dispose();
        }
    }
}
