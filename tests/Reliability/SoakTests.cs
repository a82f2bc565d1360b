using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;
using OrbitRally.Tests.Persistence;
using Xunit.Abstractions;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The headless game played for a long stretch of game time, run after run: nothing fails,
/// memory stays flat, and nothing piles up across runs or scene loads. A short soak runs in the
/// suite; ORBIT_RALLY_SOAK=1 plays a whole hour.
/// </summary>
// Its memory samples count the whole process's heap: a window test beside it holds screenshots.
[Collection(ProcessWideCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    // A meteor lives 2 s of burning and 110 s on the ground after it lands, and one falls every second.
    private const int MostMeteors = 112 + 10;

    [Fact]
    public void Run_after_run_nothing_fails_piles_up_or_leaks()
    {
        var hour = Environment.GetEnvironmentVariable("ORBIT_RALLY_SOAK") == "1";
        var plan = hour
            ? new SoakPlan(GameSeconds: 3600, WarmUpSeconds: 300, SampleEverySeconds: 300, ShortRunSeconds: 30, LongRunSeconds: 180, MinRestarts: 50)
            : new SoakPlan(GameSeconds: 150, WarmUpSeconds: 30, SampleEverySeconds: 30, ShortRunSeconds: 20, LongRunSeconds: 40, MinRestarts: 5);

        using var data = new TempDirectory();
        using var game = GameDriver.Start(data.Path, seed: 11);
        game.DriveIntoEarthRun();

        var restarts = 0;
        var gameOvers = 0;
        var runFrames = 0;
        var memory = new List<(double At, long Bytes)>();
        var afterLoad = new List<LoadCensus>();
        var lastSample = double.NegativeInfinity;
        var mostMeteors = 0;
        var frames = (int)(plan.GameSeconds / GameDriver.FrameSeconds);
        for (var frame = 0; frame < frames; frame++)
        {
            game.Play(1);
            runFrames++;
            if (runFrames == 60)
            {
                // A second into each run: the scene is built and its first meteors fall.
                afterLoad.Add(LoadCensus.Take(game.Runtime));
                var at = game.Runtime.Time.Time;
                if (at >= plan.WarmUpSeconds && at - lastSample >= plan.SampleEverySeconds)
                {
                    lastSample = at;
                    memory.Add((at, GC.GetTotalMemory(forceFullCollection: true)));
                }
            }

            if (frame % 60 == 0)
            {
                var census = LoadCensus.Take(game.Runtime);
                mostMeteors = Math.Max(mostMeteors, census.Meteors);
                Assert.InRange(census.Meteors, 0, MostMeteors);
                Assert.InRange(census.Diamonds, 0, (int)(runFrames * GameDriver.FrameSeconds / PlanetRunScene.DiamondPeriod) + 2);
            }

            // Every fifth run may go on long enough for the first meteors to burn out.
            var runLimit = restarts % 5 == 4 ? plan.LongRunSeconds : plan.ShortRunSeconds;
            var over = car1Destroyed.Instance is { isDeadcheck: true };
            if ((over && runFrames > 90) || runFrames * GameDriver.FrameSeconds >= runLimit)
            {
                gameOvers += over ? 1 : 0;
                // The game-over panel's restart; a run that outlives its limit restarts through the same component.
                var again = game.Runtime.Scenes.ActiveScene.AllObjects().Select(o => o.GetComponent<playAgain>()).FirstOrDefault(c => c is not null);
                Assert.NotNull(again);
                again.PlayAgain();
                restarts++;
                runFrames = -1;
            }
        }

        output.WriteLine($"{plan.GameSeconds} s of game time, {restarts} restarts ({gameOvers} after a game over), at most {mostMeteors} meteors");
        output.WriteLine("managed memory (game time s: bytes): " + string.Join(", ", memory.Select(m => $"{m.At:0}: {m.Bytes}")));
        output.WriteLine($"after each load: {afterLoad[0]} first, {afterLoad[^1]} last");

        Assert.Equal(0, game.Runtime.Faults.Count);
        Assert.DoesNotContain(game.Log.Warnings, w => w != "Initialized");
        Assert.True(restarts >= plan.MinRestarts, $"only {restarts} restarts");
        Assert.True(memory.Count >= 2, "too few memory samples");
        Assert.All(memory, m => Assert.True(m.Bytes <= memory[0].Bytes * 1.05, $"managed memory grew from {memory[0].Bytes} to {m.Bytes} bytes by {m.At:0} s"));

        // Every run starts from the same scene: the same sources, meshes and objects a second in.
        var settled = afterLoad.Skip(1).ToList();
        Assert.All(settled, c => Assert.Equal(settled[0].AudioSources, c.AudioSources));
        // A diamond picked up within the first second takes its mesh out of sight, so meshes may be fewer, never more.
        Assert.All(settled, c => Assert.InRange(c.Meshes, settled[0].Meshes - 1, settled[0].Meshes));
        Assert.All(settled, c => Assert.InRange(c.Objects, settled[0].Objects - 10, settled[0].Objects + 10));
    }

    private sealed record SoakPlan(float GameSeconds, double WarmUpSeconds, double SampleEverySeconds, float ShortRunSeconds, float LongRunSeconds, int MinRestarts);

    /// <summary>What lives in the game at one moment.</summary>
    private sealed record LoadCensus(int Objects, int AudioSources, int Meshes, int Meteors, int Diamonds)
    {
        public static LoadCensus Take(GameRuntime runtime)
        {
            var objects = 0;
            var sources = 0;
            var meteors = 0;
            var diamonds = 0;
            var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.Persistent })
            {
                foreach (var o in scene.AllObjects())
                {
                    objects++;
                    sources += o.GetComponent<AudioSource>() is null ? 0 : 1;
                    meteors += o.GetComponent<meteorCol>() is null ? 0 : 1;
                    diamonds += o.GetComponent<coinPicker>() is null ? 0 : 1;
                    if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
                    {
                        meshes.Add(mesh);
                    }
                }
            }

            return new LoadCensus(objects, sources, meshes.Count, meteors, diamonds);
        }
    }
}
