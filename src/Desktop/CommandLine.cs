/*
 * Declares the host's flags with System.CommandLine and turns a parsed command line into one
 * HostOptions for the delegate the caller hands in. Checks come at two levels: validators on
 * single options test the range or spelling of one word, and the root's validator tests
 * combinations of flags. An error from either keeps the action, and so the delegate, from running.
 * The option objects are locals shared by the validators and the action, which look values up by
 * object and not by flag name.
 */
using System.CommandLine;
using OrbitRally.Game.Services;

namespace OrbitRally.Desktop;

/// <summary>Reads the host's flags into <see cref="HostOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> gets the options and returns the exit code.</summary>
    public static RootCommand Create(Func<HostOptions, int> run)
    {
        // Nullable, so an omitted flag reaches HostOptions as null, distinct from any number a
        // user could type.
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        frames.Validators.Add(result =>
        {
            // Reading the value of a word that is no number would throw; its own error says enough.
            if (result.Tokens is [{ Value: var word }] && int.TryParse(word, out var count) && count < 1)
            {
                result.AddError("--frames must be at least 1.");
            }
        });
        var quitAfter = new Option<double?>("--quit-after") { Description = "Quit once this many seconds of game time have passed." };
        quitAfter.Validators.Add(result =>
        {
            // The test is written as !(seconds > 0) because NaN compares false with everything:
            // the word "NaN" parses, and seconds <= 0 would let it through. So "0", "-3" and "NaN"
            // are refused and "0.5" passes. The invariant culture keeps the point as the decimal
            // sign whatever the machine's locale.
            if (result.Tokens is [{ Value: var word }] && double.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && !(seconds > 0))
            {
                result.AddError("--quit-after must be more than 0.");
            }
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at this path before quitting." };
        var scene = new Option<string?>("--scene") { Description = "Start at this scene instead of the first one." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Directory where the game keeps its progress, replays, settings and log." };
        var holdRight = new Option<bool>("--hold-right") { Description = "Hold the right steering key for the whole run." };
        var holdLeft = new Option<bool>("--hold-left") { Description = "Hold the left steering key for the whole run." };
        // Kept nullable so that --seed 0 stays a chosen seed and is not mistaken for an omitted
        // flag.
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers (the window draws a new one at each start, headless runs use 1)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, in fixed 1/60 s frames." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Draw as fast as possible (for measuring)." };
        var bot = new Option<bool>("--bot") { Description = "With --headless: let the steering bot play planet runs and print a JSON summary." };
        var gameSeconds = new Option<double>("--game-seconds") { Description = "How much game time the bot plays.", DefaultValueFactory = _ => 600 };
        gameSeconds.Validators.Add(result =>
        {
            // When the flag is omitted the 600 comes from the default factory and there is no
            // token, so the pattern does not match and only a typed word is checked.
            if (result.Tokens is [{ Value: var word }] && double.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && !(seconds > 0))
            {
                result.AddError("--game-seconds must be more than 0.");
            }
        });

        var meteors = new Option<int>("--meteors") { Description = "Add this many meteors to a planet run at its start (for measuring)." };
        meteors.Validators.Add(result =>
        {
            // Zero passes here, unlike for --frames: the option is a plain int, so 0 is also what
            // an omitted flag gives, and it adds nothing.
            if (result.Tokens is [{ Value: var word }] && int.TryParse(word, out var count) && count < 0)
            {
                result.AddError("--meteors cannot be negative.");
            }
        });

        var record = new Option<string?>("--record") { Description = "Write the replay of every planet run to this file (in the window, or with --headless --bot)." };
        var replay = new Option<string?>("--replay") { Description = "Play this replay file back: in the window, or with --headless print the summary of the runs it holds." };

        // A test aid for the recorded-sound tests: events at moments known in advance.
        var road = new Option<int>("--road") { Hidden = true };

        // A test aid for comparing pictures: every window frame plays this much game time, whatever the wall clock did.
        var fixedStep = new Option<float?>("--fixed-step") { Hidden = true };
        fixedStep.Validators.Add(result =>
        {
            // Both ends are allowed: "0" and "1" pass, "1.5" and "-0.1" are refused. Negating the
            // whole range pattern also refuses "NaN", which matches neither bound.
            if (result.Tokens is [{ Value: var word }] && float.TryParse(word, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && !(seconds is >= 0 and <= 1))
            {
                result.AddError("--fixed-step takes 0 to 1 seconds.");
            }
        });

        var exportReplays = new Option<string?>("--export-replays") { Description = "Write each planet's best replay into this directory (also those of older versions), then quit." };

        var tour = new Option<string?>("--tour") { Description = "Walk the scripted tour, saving screenshots in this directory.", Hidden = true };

        // The release build draws the packages' icons with the game's own icon code.
        var writeIcons = new Option<string?>("--write-icons") { Description = "Write the icon for the desktop theme (hicolor/), macOS (.icns) and Windows (.ico) into this directory, then quit.", Hidden = true };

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
            // Parse decides which words are accepted, while the help and the error text list
            // AntiAliasingNames.All, so a new name has to be known to both.
            if (result.Tokens is [{ Value: var word }] && AntiAliasingNames.Parse(word) is null)
            {
                result.AddError($"--anti-aliasing takes one of {string.Join(", ", AntiAliasingNames.All)}.");
            }
        });
        var frameReport = new Option<bool>("--frame-report") { Description = "Print one JSON line of frame times when the window run ends (for measuring)." };

        // An option is recognised on the command line only once it is in this list; declaring it
        // above is not enough.
        var root = new RootCommand("Orbit Rally")
        {
            antiAliasing, frameReport, frames, quitAfter, screenshot, scene, dataDir, holdRight, holdLeft, seed, headless, noVsync, bot, gameSeconds, meteors, road, fixedStep, record, replay, exportReplays, tour, writeIcons, crashDrill, reportLayout,
        };
        // These rules are separate ifs, so one command line can collect several errors. They read
        // values, not presence: "--bot false" counts as no bot.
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

            // --headless is left out of this rule on purpose, since a replay may run with or
            // without a window.
            if (result.GetValue(replay) is not null && (result.GetValue(bot) || result.GetValue(record) is not null))
            {
                result.AddError("--replay plays a file back; it cannot be used with --bot or --record.");
            }

            // In the window --record stands alone; headless, only the bot plays runs to record.
            // --record with --bot but no --headless passes here and is caught by the --bot rule
            // above.
            if (result.GetValue(record) is not null && result.GetValue(headless) && !result.GetValue(bot))
            {
                result.AddError("--record with --headless records the bot's runs: add --bot.");
            }
        });
        // Hold tests right before left, but the order decides nothing, because the root validator
        // has refused both together. Vsync is the one flag stored inverted: omitting --no-vsync
        // gives true. The delegate's return value becomes the result of invoking the command.
        root.SetAction(parse => run(new HostOptions
        {
            Frames = parse.GetValue(frames),
            QuitAfterGameSeconds = parse.GetValue(quitAfter),
            ScreenshotPath = parse.GetValue(screenshot),
            SceneName = parse.GetValue(scene),
            DataDirectory = parse.GetValue(dataDir),
            AntiAliasing = AntiAliasingNames.Parse(parse.GetValue(antiAliasing)),
            FrameReport = parse.GetValue(frameReport),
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
            ExportReplaysDirectory = parse.GetValue(exportReplays),
            TourDirectory = parse.GetValue(tour),
            IconDirectory = parse.GetValue(writeIcons),
            CrashDrill = parse.GetValue(crashDrill),
            ReportLayout = parse.GetValue(reportLayout),
        }));
        // Nothing has been parsed yet: validators and action run only when the caller parses
        // arguments with this command and invokes the result.
        return root;
    }
}
