using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Persistence;

/// <summary>The desktop systems whose folder conventions the game follows.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// The folders the game writes into, by the convention of the system it runs on; the one place
/// that decides them. Each is null when the system names no such place (no home directory): the
/// game then keeps that kind of file nowhere rather than in the folder it was started from.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Linux (and any other Unix): the XDG base directories, each in an <c>orbit-rally</c> folder.</item>
/// <item>Windows: the local application data folder for progress, settings and the log; the user's Pictures folder for screenshots.</item>
/// <item>macOS: <c>~/Library/Application Support</c>, <c>~/Library/Logs</c> and <c>~/Pictures</c>, each in an "Orbit Rally" folder.</item>
/// </list>
/// <c>--data-dir</c> takes the player's own state (progress, replays, the settings file, the log)
/// into one folder. The override of the shipped settings stays in the system's settings folder,
/// as a maintainer's file apart from any one data folder, and screenshots stay with the player's pictures.
/// </remarks>
public sealed record PlayerFolders
{
    /// <summary>The folder name on Linux, where names are lower case without spaces.</summary>
    public const string UnixFolder = "orbit-rally";

    /// <summary>The folder name on Windows and macOS, and for screenshots everywhere: the game's name as players see it.</summary>
    public const string NamedFolder = "Orbit Rally";

    /// <summary>Why progress is not saved, as the notice on screen says it, when there is no place to keep it.</summary>
    public const string NowhereProblem = "no home directory is known";

    /// <summary>Progress and replays.</summary>
    public string? Data { get; init; }

    /// <summary>The player's settings file.</summary>
    public string? Preferences { get; init; }

    /// <summary>The override of the shipped game settings.</summary>
    public string? SettingsOverride { get; init; }

    /// <summary>The log file.</summary>
    public string? Log { get; init; }

    /// <summary>Replay files the player exports to give away: a folder "replays" beside the progress, found where the player's data is.</summary>
    public string? Replays => Data is null ? null : Path.Combine(Data, "replays");

    /// <summary>F12's screenshots.</summary>
    public string? Pictures { get; init; }

    /// <summary>What the player is told, once, when there is no place to keep progress: in this system's own terms.</summary>
    public required string NowhereWarning { get; init; }

    /// <summary>The system this process runs on.</summary>
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>The folders of this process, for <paramref name="dataDirOption"/> (the <c>--data-dir</c> value, if any).</summary>
    public static PlayerFolders Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, CurrentSystem, UserDirectories.Environment, folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="dataDirOption">The <c>--data-dir</c> value, if any; relative to the working directory.</param>
    /// <param name="system">Whose conventions apply.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="specialFolder">The system's known folders, as <see cref="Environment.GetFolderPath(Environment.SpecialFolder)"/> gives them ("" when it knows none).</param>
    public static PlayerFolders Resolve(string? dataDirOption, DesktopSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        var own = system switch
        {
            DesktopSystem.Windows => Windows(specialFolder),
            DesktopSystem.MacOS => MacOS(environment),
            _ => Linux(environment, specialFolder),
        };

        if (string.IsNullOrWhiteSpace(dataDirOption))
        {
            return own;
        }

        var chosen = Path.GetFullPath(dataDirOption);
        return own with { Data = chosen, Preferences = chosen, Log = chosen };
    }

    private static PlayerFolders Linux(Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        var config = In(UserDirectories.ConfigHome(environment), UnixFolder);
        var pictures = UserDirectories.Absolute(environment("XDG_PICTURES_DIR"))
            ?? In(UserDirectories.Home(environment) ?? Known(specialFolder(Environment.SpecialFolder.UserProfile)), "Pictures");
        return new PlayerFolders
        {
            Data = In(UserDirectories.DataHome(environment), UnixFolder),
            Preferences = config,
            SettingsOverride = config,
            Log = In(UserDirectories.StateHome(environment), UnixFolder),
            Pictures = In(pictures, NamedFolder),
            NowhereWarning = "No home directory is known (HOME is unset, empty or relative, and XDG_DATA_HOME is not set): progress is kept in memory only and is lost when the game closes. Set HOME, or start with --data-dir DIR, to keep it.",
        };
    }

    private static PlayerFolders Windows(Func<Environment.SpecialFolder, string> specialFolder)
    {
        var local = In(Known(specialFolder(Environment.SpecialFolder.LocalApplicationData)), NamedFolder);
        return new PlayerFolders
        {
            Data = local,
            Preferences = local,
            SettingsOverride = local,
            Log = local,
            Pictures = In(Known(specialFolder(Environment.SpecialFolder.MyPictures)), NamedFolder),
            NowhereWarning = "Windows names no local application data folder for this user: progress is kept in memory only and is lost when the game closes. Start with --data-dir DIR to keep it.",
        };
    }

    private static PlayerFolders MacOS(Func<string, string?> environment)
    {
        var home = UserDirectories.Home(environment);
        var support = In(In(home, "Library", "Application Support"), NamedFolder);
        return new PlayerFolders
        {
            Data = support,
            Preferences = support,
            SettingsOverride = support,
            Log = In(In(home, "Library", "Logs"), NamedFolder),
            Pictures = In(In(home, "Pictures"), NamedFolder),
            NowhereWarning = "No home directory is known (HOME is unset, empty or relative): progress is kept in memory only and is lost when the game closes. Set HOME, or start with --data-dir DIR, to keep it.",
        };
    }

    // A known folder is taken as the system gives it; "" means it has none for this user.
    private static string? Known(string folder) => string.IsNullOrEmpty(folder) ? null : folder;

    private static string? In(string? parent, params string[] names) => parent is null ? null : Path.Combine([parent, .. names]);
}
