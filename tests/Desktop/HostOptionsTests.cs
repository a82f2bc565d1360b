using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Rigs;

namespace OrbitRally.Tests.Desktop;

public sealed class HostOptionsTests
{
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
        Assert.Equal(
            new HostOptions { Frames = 90, QuitAfterGameSeconds = 9.5, ScreenshotPath = "/tmp/x.png", SceneName = "Garage", DataDirectory = "/tmp/d", Hold = SteeringHold.Right, Seed = 42, Headless = true, Vsync = false, AntiAliasing = OrbitRally.Game.Services.AntiAliasing.EdgeFilter, FrameReport = true },
            options);
    }

    [Fact]
    public void No_flags_mean_an_endless_windowed_run_of_the_first_scene()
    {
        var (options, _) = Parse();

        Assert.Equal(new HostOptions(), options);
        Assert.Equal((null, null, 1, true, false), (options!.Frames, options.Seed, options.SessionSeed, options.Vsync, options.Headless));
    }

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

        Assert.Null(options);
        Assert.NotEqual(0, exit);
    }
}
