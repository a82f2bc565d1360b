using OrbitRally.Game.Persistence;

namespace OrbitRally.Desktop.Host;

/// <summary>Where the game log is written: <see cref="FileName"/> in the log folder of <see cref="PlayerFolders"/>.</summary>
public static class LogLocation
{
    public const string FileName = "game.log";

    /// <returns>The log file, or null when no home directory is known: the console then has every line.</returns>
    public static string? Resolve(PlayerFolders folders) => folders.Log is { } folder ? Path.Combine(folder, FileName) : null;
}
