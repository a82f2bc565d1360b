namespace OrbitRally.Desktop;

/// <summary>Where the game log is written: the data directory when one is given, else the XDG state directory.</summary>
public static class LogLocation
{
    public const string FileName = "game.log";

    /// <param name="dataDirectory">The <c>--data-dir</c> value, if any.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    public static string Resolve(string? dataDirectory, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            return Path.Combine(dataDirectory, FileName);
        }

        // The XDG rules say a relative path in the variable is invalid and must be ignored.
        var state = environment("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            state = Path.Combine(home, ".local", "state");
        }

        return Path.Combine(state, "orbit-rally", FileName);
    }
}
