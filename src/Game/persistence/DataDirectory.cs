namespace OrbitRally.Game.Persistence;

/// <summary>Where the game keeps its files: the --data-dir value, else the XDG data home, else ~/.local/share.</summary>
public static class DataDirectory
{
    /// <summary>The folder name under the user's data home.</summary>
    public const string AppFolder = "orbit-rally";

    /// <summary>The data directory for this start; <paramref name="dataDirOption"/> is the --data-dir value, if any.</summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataDirOption, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        // The XDG rules ignore a relative data home.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
