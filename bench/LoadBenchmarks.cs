using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Bench;

/// <summary>
/// Loading: a planet run built the way the planet menu builds it (asynchronously, a slice of
/// work per frame) until it is live, and a cold runtime started on the first scene of the
/// build up to the end of its first frame. Each is measured warm, with the planet surfaces
/// already in their cache; <see cref="ContentBuildBenchmarks"/> has the cost of building them.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    /// <summary>What either may take at most, in milliseconds.</summary>
    public const double SceneBuildTargetMs = 300, StartUpTargetMs = 1500;

    private SceneRegistry registry = null!;

    [GlobalSetup]
    public void WarmCaches()
    {
        registry = GameScenes.CreateRegistry();
        StartUpToFirstFrame();
        BuildEarthAsync();
    }

    [Benchmark(Baseline = true)]
    public GameRuntime StartUpToFirstFrame()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry, Preferences = new MemoryPreferences() });
        GameBoot.Start(runtime, registry.At(0)!.Name);
        runtime.Frame(1f / 60f);
        return runtime;
    }

    [Benchmark]
    public int BuildEarthAsync()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry, Preferences = new MemoryPreferences() });
        GameBoot.Start(runtime, "carSelect");
        var load = runtime.Scenes.LoadSceneAsync(Planets.Earth.SceneIndex)!;
        var frames = 0;
        while (runtime.Scenes.ActiveScene.Name != Planets.Earth.SceneName)
        {
            runtime.Frame(1f / 60f);
            frames++;
        }

        return load.IsDone ? frames : -frames;
    }
}
