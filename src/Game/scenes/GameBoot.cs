using OrbitRally.Engine.Core;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;

namespace OrbitRally.Game.Scenes;

/// <summary>Starts the game on a runtime: the first scene, with the save manager in place.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts <paramref name="sceneName"/>. The save manager normally comes with the splash
    /// scene; a session that starts elsewhere (a test scene, <c>--scene</c>, a replay) gets the
    /// session's objects before its first scene goes live, so that scene's first creation steps
    /// already find the player's record and the replay desk.
    /// </summary>
    /// <param name="bestReplays">Where the replay desk keeps each planet's best run; null for a shelf in memory.</param>
    public static void Start(GameRuntime runtime, string sceneName, IBestReplays? bestReplays = null)
    {
        if (runtime.Scenes.Registry.At(runtime.Scenes.Registry.IndexOf(sceneName)) is not SplashScene)
        {
            AddSessionObjects(runtime);
            UseShelf(runtime, bestReplays);
        }

        runtime.Scenes.Start(sceneName);
        UseShelf(runtime, bestReplays);
    }

    private static void UseShelf(GameRuntime runtime, IBestReplays? bestReplays)
    {
        if (bestReplays is not null && runtime.FindFirst<ReplayDesk>() is { } desk)
        {
            desk.Shelf = bestReplays;
        }
    }

    /// <summary>The save manager and the replay desk, when the session has none yet.</summary>
    public static void AddSessionObjects(GameRuntime runtime)
    {
        if (runtime.FindFirst<SaveManager>() is null)
        {
            PersistentObjects.AddTo(runtime.Scenes.ActiveScene);
        }
    }
}
