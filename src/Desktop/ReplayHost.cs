using OrbitRally.Desktop.Bot;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop;

/// <summary>Reading, checking and writing replay files for the hosts.</summary>
public static class ReplayHost
{
    /// <summary><c>--headless --replay FILE</c>: plays the file's runs and prints the summary their session printed.</summary>
    public static int RunHeadless(IReadOnlyList<RunReplay> runs, HostOptions options, SceneRegistry scenes, DebugLog log, TextWriter output)
    {
        var runtime = BotHost.StartInMemory(options, scenes, log);
        var summary = new ReplaySession(runtime).Run(runs);
        GameSession.Stop(runtime);
        output.WriteLine(summary.ToJson());
        return ExitCodes.Ok;
    }

    /// <summary>The runs of the file, or null after one clear line saying why it cannot be played.</summary>
    public static IReadOnlyList<RunReplay>? Open(string path, DebugLog log)
    {
        try
        {
            // The reader refuses a run of a scene that is no planet's and a car the garage lacks.
            var runs = ReplayFile.Load(path, GameVersion.Current);
            if (runs.Count == 0)
            {
                throw new ReplayRefusedException("holds no run");
            }

            return runs;
        }
        catch (ReplayRefusedException refused)
        {
            log.Warning($"The replay {path} {refused.Message}.");
            return null;
        }
    }

    /// <summary><c>--export-replays DIR</c>: every kept best, as it is stored, into a file of its planet's name.</summary>
    public static int Export(string dataDirectory, string exportTo, DebugLog log, TextWriter output)
    {
        using var store = GameStore.Open(dataDirectory, log);
        try
        {
            Directory.CreateDirectory(exportTo);
            foreach (var scene in store.BestReplays.Scenes)
            {
                var name = Planets.BySceneName(scene)?.Name ?? "unknown";
                var path = Path.Combine(Path.GetFullPath(exportTo), $"{name}-best.orrp");
                File.WriteAllBytes(path, store.BestReplays.File(scene)!);
                output.WriteLine($"{path} ({store.BestReplays.Distance(scene):0.0} m)");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replays could not be exported to {exportTo} ({ex.Message}).");
            return ExitCodes.BadArguments;
        }

        return ExitCodes.Ok;
    }

    /// <summary>Writes the session's runs for <c>--record</c>; a file that cannot be written is reported, never a crash.</summary>
    public static void SaveRecording(string path, GameRuntime runtime, DebugLog log)
    {
        if (runtime.FindFirst<ReplayDesk>() is not { } desk)
        {
            return;
        }

        try
        {
            var runs = desk.RunsSoFar();
            ReplayFile.Save(path, runs, GameVersion.Current);
            log.Log($"Recorded {runs.Count} runs to {Path.GetFullPath(path)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay could not be written to {path} ({ex.Message}).");
        }
    }
}
