using OrbitRally.Engine.Storage;

namespace OrbitRally.Desktop;

/// <summary>Where the game log is written: the data directory when one is given, else the XDG state directory.</summary>
public static class LogLocation
{
    public const string FileName = "game.log";

    /// <param name="dataDirectory">The <c>--data-dir</c> value, if any.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <returns>The log file, or null when no home directory is known: the console then has every line.</returns>
    public static string? Resolve(string? dataDirectory, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            return Path.Combine(dataDirectory, FileName);
        }

        return UserDirectories.StateHome(environment) is { } state ? Path.Combine(state, "orbit-rally", FileName) : null;
    }
}
