using System.CommandLine;
using OrbitRally.Desktop.Replays;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Services;

namespace OrbitRally.Desktop.CommandLine;

/// <summary>Reads the host's flags into <see cref="HostOptions"/>.</summary>
public static class HostCommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> gets the options and returns the exit code.</summary>
    public static RootCommand Create(Func<HostOptions, int> run)
    {
        var frames = Counted(new Option<int?>("--frames") { Description = "Quit after this many frames." }, 1, int.MaxValue);
        var quitAfter = Seconds(new Option<double?>("--quit-after") { Description = $"Quit once this many seconds of game time have passed (at most {MaxGameSeconds})." });
        var screenshot = PathOf(new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at this path before quitting." });
        var scene = new Option<string?>("--scene") { Description = "Start at this scene instead of the first one." };
        var dataDir = PathOf(new Option<string?>("--data-dir") { Description = "Directory where the game keeps its progress, replays, settings and log." });
        var holdRight = new Option<bool>("--hold-right") { Description = "Hold the right steering key for the whole run." };
        var holdLeft = new Option<bool>("--hold-left") { Description = "Hold the left steering key for the whole run." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers (the window draws a new one at each start, headless runs use 1)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, in fixed 1/60 s frames." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Draw as fast as possible (for measuring)." };
        var bot = new Option<bool>("--bot") { Description = "With --headless: let the steering bot play planet runs and print a JSON summary." };
        var gameSeconds = Seconds(new Option<double>("--game-seconds") { Description = $"How much game time the bot plays (at most {MaxGameSeconds}).", DefaultValueFactory = _ => 600 });
        var meteors = Counted(new Option<int>("--meteors") { Description = $"Add this many meteors to a planet run at its start, at most {MaxMeteors} (for measuring)." }, 0, MaxMeteors);

        var record = PathOf(new Option<string?>("--record") { Description = "Write the replay of every planet run to this file (in the window, or with --headless --bot)." });
        var replay = PathOf(new Option<string?>("--replay") { Description = "Play this replay file back: in the window, or with --headless print the summary of the runs it holds." });

        // A test aid for the recorded-sound tests: events at moments known in advance.
        var road = Counted(new Option<int>("--road") { Hidden = true }, 0, MaxMeteors);

        // A test aid for comparing pictures: every window frame plays this much game time, whatever the wall clock did.
        var fixedStep = new Option<float?>("--fixed-step") { Hidden = true };
        fixedStep.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && float.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && !(seconds is >= 0 and <= 1))
            {
                result.AddError("--fixed-step takes 0 to 1 seconds.");
            }
        });

        // A test aid for comparing machines and for pictures: the daily sky of a given UTC date, chosen from the start.
        var daily = new Option<string?>("--daily") { Hidden = true };
        daily.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && DailySky.Parse(word) is null)
            {
                result.AddError("--daily takes a date as yyyy-MM-dd.");
            }
        });

        var race = PathOf(new Option<string?>("--race") { Description = "Open the window offering this replay file: WATCH it, or RACE its run (its planet, its seed, its car's path as the ghost)." });

        var verify = PathOf(new Option<string?>("--verify") { Description = "Replay this file headless and print one JSON line: the distance its runs reach beside the distance it claims (exit 0 when they agree, 3 when not, 2 for a file it refuses)." });

        var exportReplays = PathOf(new Option<string?>("--export-replays")
        {
            Description = "Write each planet's best replay into this directory (also those of older versions), or into the player's replays folder when none is given, then quit.",
            Arity = ArgumentArity.ZeroOrOne,
        });

        var tour = PathOf(new Option<string?>("--tour") { Description = "Walk the scripted tour, saving screenshots in this directory.", Hidden = true });

        // The release build draws the packages' icons with the game's own icon code.
        var writeIcons = PathOf(new Option<string?>("--write-icons") { Description = "Write the icon for the desktop theme (hicolor/), macOS (.icns) and Windows (.ico) into this directory, then quit.", Hidden = true });

        // A test aid for the window tests: they press buttons by label where the game says they are.
        var reportLayout = new Option<bool>("--report-layout") { Hidden = true };

        // A test aid for the crash-safety tests, not a player's option: see CrashDrill.
        var crashDrill = new Option<bool>("--crash-drill") { Hidden = true };

        var antiAliasing = new Option<string?>("--anti-aliasing")
        {
            Description = $"Anti-aliasing for this start instead of the setting: {string.Join(", ", AntiAliasingNames.All)}.",
        };
        antiAliasing.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && AntiAliasingNames.Parse(word) is null)
            {
                result.AddError($"--anti-aliasing takes one of {string.Join(", ", AntiAliasingNames.All)}.");
            }
        });
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console, not only the warnings (the log file keeps them all)." };
        var frameReport = new Option<bool>("--frame-report") { Description = "Print one JSON line of frame times when the window run ends (for measuring)." };
        var renderScale = new Option<string?>("--render-scale") { Description = "Render scale for this start instead of the setting: auto, or 25 to 100 (percent of the window's pixels the 3D view is drawn at)." };
        renderScale.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && RenderScalePercent(word) is null)
            {
                result.AddError("--render-scale takes auto or a whole percent from 25 to 100.");
            }
        });
        var emptyFrames = new Option<bool>("--empty-frames") { Description = "With --frames: present that many cleared frames and nothing else, the floor a window of this size costs on this renderer (for measuring)." };

        var root = new RootCommand("Orbit Rally")
        {
            antiAliasing, renderScale, verbose, frameReport, emptyFrames, frames, quitAfter, screenshot, scene, dataDir, holdRight, holdLeft, seed, headless, noVsync, bot, gameSeconds, meteors, road, fixedStep, record, replay, verify, race, daily, exportReplays, tour, writeIcons, crashDrill, reportLayout,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(holdLeft) && result.GetValue(holdRight))
            {
                result.AddError("--hold-left and --hold-right cannot be used together.");
            }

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
            if (result.GetValue(record) is { } recordPath && !string.IsNullOrWhiteSpace(recordPath) && ReplayHost.RecordingProblem(recordPath) is { } problem)
            {
                result.AddError(problem);
            }
        });
        root.SetAction(parse => run(new HostOptions
        {
            Frames = parse.GetValue(frames),
            QuitAfterGameSeconds = parse.GetValue(quitAfter),
            ScreenshotPath = parse.GetValue(screenshot),
            SceneName = parse.GetValue(scene),
            DataDirectory = parse.GetValue(dataDir),
            AntiAliasing = AntiAliasingNames.Parse(parse.GetValue(antiAliasing)),
            FrameReport = parse.GetValue(frameReport),
            EmptyFrames = parse.GetValue(emptyFrames),
            RenderScale = RenderScalePercent(parse.GetValue(renderScale)),
            Verbose = parse.GetValue(verbose),
            Hold = parse.GetValue(holdRight) ? SteeringHold.Right : parse.GetValue(holdLeft) ? SteeringHold.Left : SteeringHold.None,
            Seed = parse.GetValue(seed),
            Headless = parse.GetValue(headless),
            Vsync = !parse.GetValue(noVsync),
            Bot = parse.GetValue(bot),
            GameSeconds = parse.GetValue(gameSeconds),
            ExtraMeteors = parse.GetValue(meteors),
            RoadPairs = parse.GetValue(road),
            FixedStep = parse.GetValue(fixedStep),
            RecordPath = parse.GetValue(record),
            ReplayPath = parse.GetValue(replay),
            VerifyPath = parse.GetValue(verify),
            RacePath = parse.GetValue(race),
            DailyDate = DailySky.Parse(parse.GetValue(daily)),
            ExportReplays = parse.GetResult(exportReplays) is not null,
            ExportReplaysDirectory = parse.GetValue(exportReplays),
            TourDirectory = parse.GetValue(tour),
            IconDirectory = parse.GetValue(writeIcons),
            CrashDrill = parse.GetValue(crashDrill),
            ReportLayout = parse.GetValue(reportLayout),
        }));
        return root;
    }

    /// <summary>The most game time <c>--game-seconds</c> and <c>--quit-after</c> take: eight hours, whose recording a replay file still holds.</summary>
    public const double MaxGameSeconds = 8 * 3600;

    /// <summary>The most meteors <c>--meteors</c> adds: some seven times the crowd the benchmarks measure.</summary>
    public const int MaxMeteors = 1000;

    // A path the shell gave as "" (an unset variable, most often) would mean the working folder or the player's own profile.
    private static Option<string?> PathOf(Option<string?> option)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && string.IsNullOrWhiteSpace(word))
            {
                result.AddError($"{option.Name} needs a path; it was given an empty one.");
            }
        });
        return option;
    }

    // Reading the value of a word that is no number would throw; its own error says enough.
    private static Option<T> Counted<T>(Option<T> option, int min, int max)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && int.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var count) && (count < min || count > max))
            {
                result.AddError(max == int.MaxValue ? $"{option.Name} must be at least {min}." : $"{option.Name} takes {min} to {max}.");
            }
        });
        return option;
    }

    // A double reads "1e400" as infinity and "NaN" as no number: neither is a length of time.
    private static Option<T> Seconds<T>(Option<T> option)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var word }] && double.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && !(seconds > 0 && seconds <= MaxGameSeconds))
            {
                result.AddError($"{option.Name} takes more than 0 and at most {MaxGameSeconds} seconds.");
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
