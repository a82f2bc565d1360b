namespace OrbitRally.Engine.Storage;

/// <summary>
/// The per-user base directories of the XDG rules, read from the environment. A variable that is
/// unset, empty or relative is ignored, as the rules say, and the folder under the home directory
/// is used instead. With no absolute HOME either there is no such directory (null): a file is
/// then kept nowhere rather than under whatever the working directory happens to be.
/// </summary>
public static class UserDirectories
{
    /// <summary>The environment of this process.</summary>
    public static string? Environment(string name) => System.Environment.GetEnvironmentVariable(name);

    /// <summary>$HOME when it is an absolute path, else null.</summary>
    public static string? Home(Func<string, string?> environment) => Absolute(environment("HOME"));

    /// <summary>$XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string? DataHome(Func<string, string?> environment) => Base(environment, "XDG_DATA_HOME", ".local", "share");

    /// <summary>$XDG_CONFIG_HOME, else ~/.config.</summary>
    public static string? ConfigHome(Func<string, string?> environment) => Base(environment, "XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_STATE_HOME, else ~/.local/state.</summary>
    public static string? StateHome(Func<string, string?> environment) => Base(environment, "XDG_STATE_HOME", ".local", "state");

    private static string? Base(Func<string, string?> environment, string variable, params string[] underHome)
    {
        if (Absolute(environment(variable)) is { } set)
        {
            return set;
        }

        return Home(environment) is { } home ? Path.Combine([home, .. underHome]) : null;
    }

    /// <summary><paramref name="path"/> when it is set and absolute, else null.</summary>
    public static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
