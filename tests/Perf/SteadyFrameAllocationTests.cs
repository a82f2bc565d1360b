using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Perf;

/// <summary>
/// Bytes a steady frame allocates on the game's thread, counted over stretches of bot play in
/// the host's fixed frames: no clock is read, so a change that makes a frame allocate fails here on any
/// machine. A crowd dropped at the start grows the reserves once, as it is added; after it has
/// landed, frames allocate nothing, however big the crowd.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(150)]
    [InlineData(300)]
    [InlineData(600)]
    public void A_crowded_run_allocates_nothing_once_the_crowd_has_landed(int meteors)
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 3, ExtraMeteors = meteors }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        var host = new GameHost(runtime, new SteppedClock(Frame), new AtTheWheel(new SteeringBot()));
        Play(host, seconds: 10);

        var (bytes, frames) = Play(host, seconds: 15);

        Assert.True(runtime.Scenes.ActiveScene.Name == Planets.Earth.SceneName, "The run ended before the stretch did.");
        Assert.True(bytes == 0, $"{bytes} B over {frames} steady frames with {meteors} extra meteors ({(double)bytes / frames:0.0} B a frame).");
    }

    // Whole frames of the host the bot plays through: its own duties count too.
    private static (long Bytes, int Frames) Play(GameHost host, double seconds)
    {
        var frames = (int)(seconds * 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before, frames);
    }

    private sealed class AtTheWheel(SteeringBot bot) : IFramePlugin
    {
        public void BeforeFrame(GameRuntime runtime) => bot.Steer(runtime);
    }
}
