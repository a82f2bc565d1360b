using System.Diagnostics;
using System.Reflection;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop;

/// <summary>
/// A session that opens straight into a planet run (<c>--scene EarthPlanet</c>) has no splash or
/// menu to compile the run's code behind, so its first frames did it: the first physics steps of a
/// crowd, its first contacts and the rules they call cost 20–65 ms a frame each. The code is
/// compiled on spare cores while the window opens and the scene is built instead, and the first
/// frame waits for that work to end.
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

    /// <summary>Starts compiling when the session opens in a planet run; null for any other first scene.</summary>
    public static RunStartWarmUp? Begin(string? startScene) =>
        startScene is not null && Planets.BySceneName(startScene) is not null
            ? new RunStartWarmUp([typeof(GameRuntime).Assembly, typeof(Jitter2.World).Assembly, typeof(GameScenes).Assembly, typeof(RunStartWarmUp).Assembly])
            : null;

    /// <summary>Waits for the compiling to end (it only ever speeds the run up, so a failure is logged and play goes on).</summary>
    public void Finish(DebugLog log)
    {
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
