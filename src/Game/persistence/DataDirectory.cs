using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Persistence;

/// <summary>Where the game keeps its files: the --data-dir value, else the XDG data home, else ~/.local/share.</summary>
public static class DataDirectory
{
    /// <summary>The folder name under the user's data home.</summary>
    public const string AppFolder = "orbit-rally";

    /// <summary>What the player is told, once, when there is no place to keep progress.</summary>
    public const string NowhereWarning =
        "No home directory is known (HOME is unset, empty or relative, and XDG_DATA_HOME is not set): progress is kept in memory only and is lost when the game closes. Set HOME, or start with --data-dir DIR, to keep it.";

    /// <summary>Why progress is not saved, as the notice on screen says it, when there is no place to keep it.</summary>
    public const string NowhereProblem = "no home directory is known";

    /// <summary>The data directory for this start; <paramref name="dataDirOption"/> is the --data-dir value, if any.</summary>
    public static string? Resolve(string? dataDirOption) => Resolve(dataDirOption, UserDirectories.Environment);

    /// <summary>
    /// The data directory, or null when there is none: no option, no usable XDG_DATA_HOME and no
    /// absolute HOME. The working directory is never taken instead, so progress never lands in
    /// whatever folder the game happened to be started from.
    /// </summary>
    public static string? Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        return UserDirectories.DataHome(environment) is { } dataHome ? Path.Combine(dataHome, AppFolder) : null;
    }
}
