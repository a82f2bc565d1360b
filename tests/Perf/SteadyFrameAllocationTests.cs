using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Perf;

/// <summary>
/// Bytes a steady frame allocates on the game's thread, counted over stretches of bot play in
/// fixed frames: no clock is read, so a change that makes a frame allocate fails here on any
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
        var bot = new SteeringBot();
        Play(runtime, bot, seconds: 10);

        var (bytes, frames) = Play(runtime, bot, seconds: 15);

        Assert.True(runtime.Scenes.ActiveScene.Name == Planets.Earth.SceneName, "The run ended before the stretch did.");
        Assert.True(bytes == 0, $"{bytes} B over {frames} steady frames with {meteors} extra meteors ({(double)bytes / frames:0.0} B a frame).");
    }

    private static (long Bytes, int Frames) Play(GameRuntime runtime, SteeringBot bot, double seconds)
    {
        var frames = (int)(seconds * 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            bot.Steer(runtime);
            runtime.Frame(Frame);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before, frames);
    }
}
