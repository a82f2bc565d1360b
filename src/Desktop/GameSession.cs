using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Scenes;

namespace OrbitRally.Desktop;

/// <summary>Builds the runtime both hosts drive and starts its first scene.</summary>
public static class GameSession
{
    /// <summary>
    /// The runtime with the build's scenes, started at <see cref="HostOptions.SceneName"/> or the
    /// first registered scene. Returns null (and logs why) when there is no such scene.
    /// </summary>
    public static GameRuntime? Start(HostOptions options, SceneRegistry scenes, DebugLog log, IAudioBackend audio)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Log = log, Audio = audio, Scenes = scenes, Seed = options.Seed });
        var name = options.SceneName ?? scenes.At(0)?.Name;
        if (name is null || scenes.IndexOf(name) < 0)
        {
            log.Warning(name is null ? "The build has no scenes." : $"No scene named '{name}'. Scenes: {string.Join(", ", SceneNames(scenes))}.");
            return null;
        }

        runtime.Scenes.Start(name);
        return runtime;
    }

    private static IEnumerable<string> SceneNames(SceneRegistry scenes)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            yield return scenes.At(i)!.Name;
        }
    }
}
