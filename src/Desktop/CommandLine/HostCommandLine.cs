using System.CommandLine;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Settings;

namespace OrbitRally.Desktop.CommandLine;

/// <summary>
/// Reads the host's flags into <see cref="HostOptions"/>. The flags come in two groups: the
/// player's (<see cref="PlayerFlags"/>, listed by <c>--help</c>) and the rigs' (<see cref="RigFlags"/>),
/// which exist for the tests, the measurements and the release build and stay out of the help.
/// </summary>
public static class HostCommandLine
{
    /// <summary>The most game time <c>--game-seconds</c> and <c>--quit-after</c> take: eight hours, whose recording a replay file still holds.</summary>
    public const double MaxGameSeconds = 8 * 3600;

    /// <summary>The most meteors <c>--meteors</c> adds: some seven times the crowd the benchmarks measure.</summary>
    public const int MaxMeteors = 1000;

    /// <summary>Builds the root command; <paramref name="run"/> gets the options and returns the exit code.</summary>
    public static RootCommand Create(Func<HostOptions, int> run)
    {
        var player = new PlayerFlags();
        var rigs = new RigFlags();
        var root = new RootCommand("Orbit Rally");
        foreach (var option in player.All.Concat(rigs.All))
        {
            root.Options.Add(option);
        }

        root.Validators.Add(player.Validate);
        root.Validators.Add(rigs.Validate);
        root.SetAction(parse => run(rigs.Read(parse, player.Read(parse))));
        return root;
    }

    /// <summary>What ships to players: the flags <c>--help</c> lists and the README documents.</summary>
    private sealed class PlayerFlags
    {
        private readonly Option<string?> dataDir = PathOf(new Option<string?>("--data-dir") { Description = "Directory where the game keeps its progress, replays, settings and log." });
        private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random numbers (the window draws a new one at each start, headless runs use 1)." };
        private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, in fixed 1/60 s frames." };
        private readonly Option<bool> bot = new("--bot") { Description = "With --headless: let the steering bot play planet runs and print a JSON summary." };
        private readonly Option<double> gameSeconds = Seconds(new Option<double>("--game-seconds") { Description = $"How much game time the bot plays (at most {MaxGameSeconds}).", DefaultValueFactory = _ => 600 });
        private readonly Option<string?> record = PathOf(new Option<string?>("--record") { Description = "Write the replay of every planet run to this file (in the window, or with --headless --bot)." });
        private readonly Option<string?> replay = PathOf(new Option<string?>("--replay") { Description = "Play this replay file back: in the window, or with --headless print the summary of the runs it holds." });
        private readonly Option<string?> race = PathOf(new Option<string?>("--race") { Description = "Open the window offering this replay file: WATCH it, or RACE its run (its planet, its seed, its car's path as the ghost)." });
        private readonly Option<string?> verify = PathOf(new Option<string?>("--verify") { Description = "Replay this file headless and print one JSON line: the distance its runs reach beside the distance it claims (exit 0 when they agree, 3 when not, 2 for a file it refuses)." });
        private readonly Option<string?> exportReplays = PathOf(new Option<string?>("--export-replays")
        {
            Description = "Write each planet's best replay into this directory (also those of older versions), or into the player's replays folder when none is given, then quit.",
            Arity = ArgumentArity.ZeroOrOne,
        });

        private readonly Option<string?> antiAliasing = Checked(
            new Option<string?>("--anti-aliasing") { Description = $"Anti-aliasing for this start instead of the setting: {string.Join(", ", AntiAliasingNames.All)}." },
            word => AntiAliasingNames.Parse(word) is not null,
            $"--anti-aliasing takes one of {string.Join(", ", AntiAliasingNames.All)}.");

        private readonly Option<string?> renderScale = Checked(
            new Option<string?>("--render-scale") { Description = "Render scale for this start instead of the setting: auto, or 25 to 100 (percent of the window's pixels the 3D view is drawn at)." },
            word => RenderScalePercent(word) is not null,
            "--render-scale takes auto or a whole percent from 25 to 100.");

        private readonly Option<bool> verbose = new("--verbose") { Description = "Show every log line on the console, not only the warnings (the log file keeps them all)." };

        public IEnumerable<Option> All => [dataDir, seed, headless, bot, gameSeconds, record, replay, race, verify, exportReplays, antiAliasing, renderScale, verbose];

        public void Validate(System.CommandLine.Parsing.CommandResult result)
        {
            if (result.GetValue(bot) && !result.GetValue(headless))
            {
                result.AddError("--bot runs only with --headless.");
            }

            if (result.GetValue(replay) is not null && (result.GetValue(bot) || result.GetValue(record) is not null))
            {
                result.AddError("--replay plays a file back; it cannot be used with --bot or --record.");
            }

            if (result.GetValue(race) is not null && (result.GetValue(headless) || result.GetValue(replay) is not null || result.GetValue(verify) is not null))
            {
                result.AddError("--race offers a file in the window; it cannot be used with --headless, --replay or --verify.");
            }

            if (result.GetValue(verify) is not null && (result.GetValue(bot) || result.GetValue(record) is not null || result.GetValue(replay) is not null))
            {
                result.AddError("--verify checks a file on its own; it cannot be used with --bot, --record or --replay.");
            }

            if (result.GetValue(record) is not null && result.GetValue(headless) && !result.GetValue(bot))
            {
                result.AddError("--record with --headless records the bot's runs: add --bot.");
            }

            // Found now, not after a session of play that could never be written down.
            if (result.GetValue(record) is { } recordPath && !string.IsNullOrWhiteSpace(recordPath) && RecordTarget.Problem(recordPath) is { } problem)
            {
                result.AddError(problem);
            }
        }

        public HostOptions Read(ParseResult parse) => new()
        {
            DataDirectory = parse.GetValue(dataDir),
            Seed = parse.GetValue(seed),
            Headless = parse.GetValue(headless),
            Bot = parse.GetValue(bot),
            GameSeconds = parse.GetValue(gameSeconds),
            RecordPath = parse.GetValue(record),
            ReplayPath = parse.GetValue(replay),
            RacePath = parse.GetValue(race),
            VerifyPath = parse.GetValue(verify),
            ExportReplays = parse.GetResult(exportReplays) is not null,
            ExportReplaysDirectory = parse.GetValue(exportReplays),
            AntiAliasing = AntiAliasingNames.Parse(parse.GetValue(antiAliasing)),
            RenderScale = RenderScalePercent(parse.GetValue(renderScale)),
            Verbose = parse.GetValue(verbose),
        };
    }

    /// <summary>
    /// What exists for the tests, the measurements and the release build: every one still works,
    /// none is listed by <c>--help</c>, and the README's benchmarks name those they use.
    /// </summary>
    private sealed class RigFlags
    {
        // The window tests and the benchmarks: how long a window run lasts, where it starts and what it leaves behind.
        private readonly Option<int?> frames = Counted(new Option<int?>("--frames") { Description = "Quit after this many frames.", Hidden = true }, 1, int.MaxValue);
        private readonly Option<double?> quitAfter = Seconds(new Option<double?>("--quit-after") { Description = $"Quit once this many seconds of game time have passed (at most {MaxGameSeconds}).", Hidden = true });
        private readonly Option<string?> screenshot = PathOf(new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at this path before quitting.", Hidden = true });
        private readonly Option<string?> scene = new("--scene") { Description = "Start at this scene instead of the first one.", Hidden = true };

        // Measuring a window: no waiting for the display, a crowded run, the frame times, the floor an empty frame costs.
        private readonly Option<bool> noVsync = new("--no-vsync") { Description = "Draw as fast as possible.", Hidden = true };
        private readonly Option<int> meteors = Counted(new Option<int>("--meteors") { Description = $"Add this many meteors to a planet run at its start, at most {MaxMeteors}.", Hidden = true }, 0, MaxMeteors);
        private readonly Option<bool> frameReport = new("--frame-report") { Description = "Print one JSON line of frame times when the window run ends.", Hidden = true };
        private readonly Option<bool> emptyFrames = new("--empty-frames") { Description = "With --frames: present that many cleared frames and nothing else.", Hidden = true };

        // Scripted play: a steering key held all run, events on the road at moments known in advance (the recorded-sound tests).
        private readonly Option<bool> holdRight = new("--hold-right") { Description = "Hold the right steering key for the whole run.", Hidden = true };
        private readonly Option<bool> holdLeft = new("--hold-left") { Description = "Hold the left steering key for the whole run.", Hidden = true };
        private readonly Option<int> road = Counted(new Option<int>("--road") { Hidden = true }, 0, MaxMeteors);

        // Comparing pictures and machines: every window frame plays this much game time, whatever the wall clock did.
        private readonly Option<float?> fixedStep = Checked(
            new Option<float?>("--fixed-step") { Hidden = true },
            word => !float.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds is >= 0 and <= 1,
            "--fixed-step takes 0 to 1 seconds.");

        // The daily sky of a given UTC date, chosen from the start.
        private readonly Option<string?> daily = Checked(new Option<string?>("--daily") { Hidden = true }, word => DailySky.Parse(word) is not null, "--daily takes a date as yyyy-MM-dd.");

        // The end-to-end walk, the window tests' button map and the crash-safety drill.
        private readonly Option<string?> tour = PathOf(new Option<string?>("--tour") { Description = "Walk the scripted tour, saving screenshots in this directory.", Hidden = true });
        private readonly Option<bool> reportLayout = new("--report-layout") { Hidden = true };
        private readonly Option<bool> crashDrill = new("--crash-drill") { Hidden = true };

        // The release build draws the packages' icons with the game's own icon code.
        private readonly Option<string?> writeIcons = PathOf(new Option<string?>("--write-icons") { Description = "Write the icon for the desktop theme (hicolor/), macOS (.icns) and Windows (.ico) into this directory, then quit.", Hidden = true });

        public IEnumerable<Option> All => [frames, quitAfter, screenshot, scene, noVsync, meteors, frameReport, emptyFrames, holdRight, holdLeft, road, fixedStep, daily, tour, reportLayout, crashDrill, writeIcons];

        public void Validate(System.CommandLine.Parsing.CommandResult result)
        {
            if (result.GetValue(holdLeft) && result.GetValue(holdRight))
            {
                result.AddError("--hold-left and --hold-right cannot be used together.");
            }
        }

        public HostOptions Read(ParseResult parse, HostOptions options) => options with
        {
            Frames = parse.GetValue(frames),
            QuitAfterGameSeconds = parse.GetValue(quitAfter),
            ScreenshotPath = parse.GetValue(screenshot),
            SceneName = parse.GetValue(scene),
            Vsync = !parse.GetValue(noVsync),
            ExtraMeteors = parse.GetValue(meteors),
            FrameReport = parse.GetValue(frameReport),
            EmptyFrames = parse.GetValue(emptyFrames),
            Hold = parse.GetValue(holdRight) ? SteeringHold.Right : parse.GetValue(holdLeft) ? SteeringHold.Left : SteeringHold.None,
            RoadPairs = parse.GetValue(road),
            FixedStep = parse.GetValue(fixedStep),
            DailyDate = DailySky.Parse(parse.GetValue(daily)),
            TourDirectory = parse.GetValue(tour),
            ReportLayout = parse.GetValue(reportLayout),
            CrashDrill = parse.GetValue(crashDrill),
            IconDirectory = parse.GetValue(writeIcons),
        };
    }

    // A path the shell gave as "" (an unset variable, most often) would mean the working folder or the player's own profile.
    private static Option<string?> PathOf(Option<string?> option) =>
        Checked(option, word => !string.IsNullOrWhiteSpace(word), $"{option.Name} needs a path; it was given an empty one.");

    // Reading the value of a word that is no number would throw; its own error says enough.
    private static Option<T> Counted<T>(Option<T> option, int min, int max) =>
        Checked(
            option,
            word => !int.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var count) || (count >= min && count <= max),
            max == int.MaxValue ? $"{option.Name} must be at least {min}." : $"{option.Name} takes {min} to {max}.");

    // A double reads "1e400" as infinity and "NaN" as no number: neither is a length of time.
    private static Option<T> Seconds<T>(Option<T> option) =>
        Checked(
            option,
            word => !double.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || (seconds > 0 && seconds <= MaxGameSeconds),
            $"{option.Name} takes more than 0 and at most {MaxGameSeconds} seconds.");

    /// <summary>Refuses the option's one word with <paramref name="error"/> when <paramref name="accepts"/> says no.</summary>
    private static Option<T> Checked<T>(Option<T> option, Func<string, bool> accepts, string error)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && !accepts(word))
            {
                result.AddError(error);
            }
        });
        return option;
    }

    // "auto" is 0; a percent from 25 to 100 is itself; anything else (or nothing) is null.
    private static int? RenderScalePercent(string? word) =>
        string.Equals(word?.Trim(), "auto", StringComparison.OrdinalIgnoreCase) ? 0
        : int.TryParse(word, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var percent) && percent is >= 25 and <= 100 ? percent
        : null;
}
