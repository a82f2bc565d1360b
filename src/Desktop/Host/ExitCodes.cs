namespace OrbitRally.Desktop.Host;

/// <summary>Process exit codes of the host.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The command line was not understood (System.CommandLine's own code).</summary>
    public const int BadArguments = 1;

    public const int NoSuchScene = 2;

    /// <summary>A replay file that is damaged, is no replay, or comes from another version; like a missing scene, nothing this game can play.</summary>
    public const int ReplayRefused = 2;

    public const int ScreenshotFailed = 3;

    /// <summary><c>--verify</c>: a run of the file reaches another distance than the file claims (a verification takes no screenshot).</summary>
    public const int VerifyDiffers = 3;

    public const int NoDisplay = 4;

    /// <summary>Another copy of the game is using the same data directory.</summary>
    public const int AlreadyRunning = 5;

    public const int IconsFailed = 6;

    /// <summary>Replays to be exported or a session's recording could not be written, or the database to export from could not be read.</summary>
    public const int ReplaysNotWritten = 7;
}
