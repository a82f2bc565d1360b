using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Desktop.CommandLine;

/// <summary>How the host was asked to run, as read from the command line (<see cref="HostCommandLine"/>).</summary>
public sealed record HostOptions
{
    // What a player may give: the flags --help lists.

    /// <summary>Where the game keeps its data and log; null for the usual per-user places.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the game's random numbers; null lets the window draw a new one at each start, so every launch meets other meteors.</summary>
    public int? Seed { get; init; }

    /// <summary>The seed a session runs with: <see cref="Seed"/>, else the runtime's default, so a headless command gives the same run every time.</summary>
    public int SessionSeed => Seed ?? RuntimeOptions.DefaultSeed;

    /// <summary>
    /// What the engine is built with for this session: the command line's part (the seed) beside
    /// the services the host made. The one place the host's options become the runtime's.
    /// </summary>
    public RuntimeOptions ForRuntime(DebugLog log, SceneRegistry scenes, IPreferences? preferences, IAudioBackend? audio = null) =>
        new() { Log = log, Scenes = scenes, Preferences = preferences, Audio = audio, Seed = SessionSeed };

    /// <summary>Run the engine alone: no window, no device, fixed 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Let the steering bot play planet runs and print a summary line (with <see cref="Headless"/>).</summary>
    public bool Bot { get; init; }

    /// <summary>How much game time a bot session plays.</summary>
    public double GameSeconds { get; init; } = 600;

    /// <summary>Write the replay of every planet run of the session to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this replay file back instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Offer this replay file in the window: WATCH it, or RACE its run on its seed with its path as the ghost.</summary>
    public string? RacePath { get; init; }

    /// <summary>Replay this file headless and say whether the distances it claims are the ones its runs reach.</summary>
    public string? VerifyPath { get; init; }

    /// <summary>Write each planet's kept best replay into this directory, then quit.</summary>
    public string? ExportReplaysDirectory { get; init; }

    /// <summary>Export the kept bests, into <see cref="ExportReplaysDirectory"/> or, without one, the player's replays folder.</summary>
    public bool ExportReplays { get; init; }

    /// <summary>Anti-aliasing for this start, in place of the player's setting; null keeps the setting.</summary>
    public Game.Settings.AntiAliasing? AntiAliasing { get; init; }

    /// <summary>The render scale for this start in percent (0 for Auto), in place of the player's setting; null keeps the setting.</summary>
    public int? RenderScale { get; init; }

    /// <summary>Every log line on the console (<c>--verbose</c>), not only the warnings; the log file keeps them all either way.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// A player at a terminal sees the warnings alone unless they ask for more; a program
    /// reading the game's output (a script, a test) gets every line, as it always has.
    /// </summary>
    public bool ConsoleShowsEverything => Verbose || Console.IsOutputRedirected;

    /// <summary>A run whose standard output is one JSON summary line: the bot, or a headless replay.</summary>
    public bool PrintsSummary => Bot || (Headless && ReplayPath is not null) || VerifyPath is not null;

    // Set by the program as it starts, never by the command line.

    /// <summary>
    /// Why the data directory's lock could not be taken, when another copy holding it is not the
    /// reason: the store is then read and shown, never written. Set by the program, not the command line.
    /// </summary>
    public string? UnguardedBecause { get; init; }

    /// <summary>The data directory's lock, when its file could not be made at start: the store is written only once this is taken. Set by the program.</summary>
    public Game.Persistence.LaterLock? LockLater { get; init; }

    // The rigs' flags, hidden from --help: for the tests, the measurements and the release build.

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Quit once this much game time has passed; null for no such limit.</summary>
    public double? QuitAfterGameSeconds { get; init; }

    /// <summary>Save the last frame drawn as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Start at this scene instead of the first one in the build.</summary>
    public string? SceneName { get; init; }

    /// <summary>Wait for the display between frames; off draws as fast as possible (for measuring).</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>Meteors to add to a planet run at its start, all at once (for measuring a crowded run).</summary>
    public int ExtraMeteors { get; init; }

    /// <summary>Print one JSON line of frame times when a window run ends (the window benchmark).</summary>
    public bool FrameReport { get; init; }

    /// <summary>Present only cleared frames (as many as <see cref="Frames"/>), for the cost of the window alone.</summary>
    public bool EmptyFrames { get; init; }

    /// <summary>The steering key a scripted run holds down all run.</summary>
    public SteeringHold Hold { get; init; }

    /// <summary>Diamonds, each followed by a meteor, to lay on the road ahead at a run's start (a test aid for timed events).</summary>
    public int RoadPairs { get; init; }

    /// <summary>Game time every window frame plays, in place of the frame's wall time (a test aid for comparing pictures); null follows the clock.</summary>
    public float? FixedStep { get; init; }

    /// <summary>Start with DAILY chosen, on a clock fixed at noon UTC of this date (a test aid); null follows the clock.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>Sets the replay desk up for <see cref="DailyDate"/> before the first planet scene is built.</summary>
    public void PrepareDesk(Game.Replays.ReplayDesk desk)
    {
        if (DailyDate is { } day)
        {
            desk.Clock = new Game.Replays.FixedClock(new DateTimeOffset(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero));
            desk.DailyChosen = true;
        }
    }

    /// <summary>Walk the fixed tour of the game, saving a screenshot per stage here, then quit.</summary>
    public string? TourDirectory { get; init; }

    /// <summary>Print the buttons a click would press, by label and place, whenever they change (a test aid for the window tests).</summary>
    public bool ReportLayout { get; init; }

    /// <summary>Run the store-write drill that the crash-safety tests kill at random moments (<see cref="Rigs.CrashDrill"/>).</summary>
    public bool CrashDrill { get; init; }

    /// <summary>Write the icon PNGs for the desktop theme here and quit, touching no data of the player's.</summary>
    public string? IconDirectory { get; init; }
}
