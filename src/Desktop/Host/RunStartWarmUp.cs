using System.Diagnostics;
using System.Reflection;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop.Host;

/// <summary>
/// The game's code is compiled on spare cores while the window opens and the first scene is
/// built. A session that opens straight into a planet run (<c>--scene EarthPlanet</c>) has no
/// splash or menu to compile behind, so its first frames did it (the first physics steps of a
/// crowd, its first contacts and the rules they call: 20–65 ms a frame each): its first frame
/// waits for the compiling to end. Any other first scene starts at once, with a head start.
/// </summary>
internal sealed class RunStartWarmUp
{
    private readonly Task compiling;
    private readonly Stopwatch clock;

    private RunStartWarmUp(IReadOnlyList<Assembly> assemblies)
    {
        clock = Stopwatch.StartNew();
        var parts = new Task[assemblies.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            var assembly = assemblies[i];
            parts[i] = Task.Run(() => AheadCompiler.CompileAll(assembly));
        }

        compiling = Task.WhenAll(parts);
    }

    public static RunStartWarmUp Begin() =>
        new([typeof(GameRuntime).Assembly, typeof(Jitter2.World).Assembly, typeof(GameScenes).Assembly, typeof(RunStartWarmUp).Assembly]);

    /// <summary>
    /// Before a planet run's first frame, waits for the compiling to end (it only ever speeds the
    /// run up, so a failure is logged and play goes on); before any other first scene, returns at once.
    /// </summary>
    public void BeforeFirstFrame(string startScene, DebugLog log)
    {
        if (Planets.BySceneName(startScene) is null)
        {
            return;
        }

        var waited = Stopwatch.StartNew();
        try
        {
            compiling.Wait();
            log.Log($"Compiled the run's code ahead in {clock.ElapsedMilliseconds} ms ({waited.ElapsedMilliseconds} ms of it after the scene was built).");
        }
        catch (AggregateException ex)
        {
            log.Warning($"Compiling the run's code ahead failed ({ex.InnerException?.Message}); it compiles as the run meets it.");
        }
    }
}
