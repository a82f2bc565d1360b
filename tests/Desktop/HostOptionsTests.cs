/*
 * Feeds argument lists through the real command line and looks at the options its handler
 * receives, or at the fact that the handler was not reached. Parse captures both the options and
 * the exit code, with console output discarded. The tests cover the mapping of flags to options,
 * the defaults, the split between flags shown in help and flags kept out of it, and the input that
 * must be refused.
 */
using OrbitRally.Desktop.CommandLine;

namespace OrbitRally.Tests.Desktop;

public sealed class HostOptionsTests
{
    /// <summary>
    /// Options stays null unless the handler runs, which is how a test tells a refused command line
    /// from an accepted one. The handler returns 0, so any other exit code comes from parsing or
    /// validation.
    /// </summary>
    private static (HostOptions? Options, int Exit) Parse(params string[] args)
    {
        HostOptions? seen = null;
        var exit = HostCommandLine.Create(o =>
        {
            seen = o;
            return 0;
        }).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
        return (seen, exit);
    }

    [Fact]
    public void Every_flag_reaches_the_options()
    {
        var (options, exit) = Parse("--frames", "90", "--quit-after", "9.5", "--screenshot", "/tmp/x.png", "--scene", "Garage", "--data-dir", "/tmp/d", "--hold-right", "--seed", "42", "--headless", "--no-vsync", "--anti-aliasing", "Edge-Filter", "--frame-report");

        Assert.Equal(0, exit);
        // HostOptions compares by value, so this also proves that properties left out of the
        // expected object kept their defaults.
        Assert.Equal(
            new HostOptions { Frames = 90, QuitAfterGameSeconds = 9.5, ScreenshotPath = "/tmp/x.png", SceneName = "Garage", DataDirectory = "/tmp/d", Hold = SteeringHold.Right, Seed = 42, Headless = true, Vsync = false, AntiAliasing = OrbitRally.Game.Settings.AntiAliasing.EdgeFilter, FrameReport = true },
            options);
    }

    [Fact]
    public void Every_rigs_flag_still_reaches_the_options()
    {
        // The left hold is tried here because it cannot be combined with the right hold of the
        // test above.
        var (options, exit) = Parse("--meteors", "150", "--road", "3", "--fixed-step", "0.02", "--daily", "2027-01-03", "--tour", "/tmp/t", "--report-layout", "--crash-drill", "--write-icons", "/tmp/i", "--empty-frames", "--hold-left");

        Assert.Equal(0, exit);
        Assert.Equal(
            new HostOptions { ExtraMeteors = 150, RoadPairs = 3, FixedStep = 0.02f, DailyDate = new DateOnly(2027, 1, 3), TourDirectory = "/tmp/t", ReportLayout = true, CrashDrill = true, IconDirectory = "/tmp/i", EmptyFrames = true, Hold = SteeringHold.Left },
            options);
    }

    /// <summary>What ships to players, and what exists only for the tests, the measurements and the release build.</summary>
    private static readonly string[] PlayerFlags = ["--data-dir", "--seed", "--headless", "--bot", "--game-seconds", "--record", "--replay", "--race", "--verify", "--export-replays", "--anti-aliasing", "--render-scale", "--verbose", "--version"];

    /// <summary>
    /// A flag is checked only if it stands in one of these two lists: a new one left out of both
    /// passes unnoticed.
    /// </summary>
    private static readonly string[] RigFlags = ["--frames", "--quit-after", "--screenshot", "--scene", "--no-vsync", "--meteors", "--frame-report", "--empty-frames", "--hold-left", "--hold-right", "--road", "--fixed-step", "--daily", "--tour", "--report-layout", "--crash-drill", "--write-icons"];

    [Fact]
    public void The_help_lists_the_players_flags_and_none_of_the_rigs()
    {
        var help = new StringWriter();
        HostCommandLine.Create(_ => 0).Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = help, Error = TextWriter.Null });
        // Takes whole flag names from the help text. The lookbehind stops a match from starting
        // inside a longer word or run of hyphens, and the greedy tail reads --frame-report as one
        // name, so the set comparisons below are exact.
        var listed = System.Text.RegularExpressions.Regex.Matches(help.ToString(), @"(?<![\w-])--[a-z][a-z-]*").Select(m => m.Value).ToHashSet();

        Assert.Empty(PlayerFlags.Except(listed));
        Assert.Empty(RigFlags.Intersect(listed));
    }

    [Fact]
    public void No_flags_mean_an_endless_windowed_run_of_the_first_scene()
    {
        var (options, _) = Parse();

        Assert.Equal(new HostOptions(), options);
        // Seed stays null when not given, yet SessionSeed still yields 1, so a run without the
        // flag has a definite seed.
        Assert.Equal((null, null, 1, true, false), (options!.Frames, options.Seed, options.SessionSeed, options.Vsync, options.Headless));
    }

    /// <summary>
    /// Three kinds of refusal: values that are malformed or out of range (ten, 0, 16x), an unknown
    /// flag, and flags that are valid alone but not together, such as replaying while recording.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--hold-left", "--hold-right")]
    [InlineData("--quit-after", "0")]
    [InlineData("--no-such-flag")]
    [InlineData("--headless", "--bot", "--replay", "r.orrp")]
    [InlineData("--replay", "a.orrp", "--record", "b.orrp")]
    [InlineData("--headless", "--record", "r.orrp")]
    [InlineData("--anti-aliasing", "16x")]
    public void Nonsense_is_refused_before_anything_runs(params string[] args)
    {
        var (options, exit) = Parse(args);

        // Null means the handler was never called, so nothing could have started with bad options.
        Assert.Null(options);
        Assert.NotEqual(0, exit);
    }
}
