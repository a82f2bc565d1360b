using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Replays;

/// <summary>Watching a replay leaves the player's random stream where it was: the next run meets a sky of its own.</summary>
public sealed class ReplaySeedTests
{
    [Fact]
    public void Rounds_of_watching_the_same_best_then_playing_each_meet_a_new_sky()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 35 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.StepFrames(1);
        for (var i = 0; i < 60 * 300 && car1Destroyed.Instance is not { isDeadcheck: true }; i++)
        {
            runtime.StepFrames(1);
        }

        Assert.True(car1Destroyed.Instance!.isDeadcheck, "The unsteered run never ended.");
        var desk = runtime.FindFirst<ReplayDesk>()!;
        var seeds = new List<int> { RunSeed(runtime) };
        for (var round = 0; round < 3; round++)
        {
            // Each round's run is left at once, so the best watched stays the same.
            runtime.Scenes.LoadScene(WatchReplay.ReturnScene);
            runtime.StepFrames(2);
            var viewer = desk.WatchBest(Planets.Earth.SceneName, WatchReplay.ReturnScene)!;
            for (var i = 0; i < 60 * 400 && !viewer.Finished; i++)
            {
                runtime.Advance(1f / 60f);
            }

            viewer.Back();
            runtime.Advance(1f / 60f);
            runtime.Scenes.LoadScene(Planets.Earth.SceneName);
            runtime.StepFrames(2);
            seeds.Add(RunSeed(runtime));
        }

        Assert.Equal(seeds.Count, seeds.Distinct().Count());
    }

    [Fact]
    public void Each_run_of_a_session_meets_diamonds_placed_anew()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 35 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        var first = Placements(runtime);
        runtime.Scenes.LoadScene(Planets.Earth.SceneName);
        var second = Placements(runtime);

        Assert.NotEmpty(first);
        Assert.NotEqual(first, second);
    }

    // Where the diamonds of the first seconds lie (they stay where they are placed), in the order they came.
    private static List<System.Numerics.Vector3> Placements(GameRuntime runtime)
    {
        runtime.StepFrames(300);
        return runtime.Scenes.ActiveScene.RootObjects
            .Where(o => o.ActiveInHierarchy && o.Name.StartsWith("Diamond", StringComparison.Ordinal))
            .Select(o => o.Transform.Position)
            .ToList();
    }

    private static int RunSeed(GameRuntime runtime) => runtime.FindFirst<RunRecorder>()!.Recording!.Seed;
}
