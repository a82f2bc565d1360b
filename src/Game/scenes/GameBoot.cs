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
    /// <param name="dailyBests">Where it keeps each day's best daily run; null for memory.</param>
    /// <param name="prepareDesk">Anything else the desk is to know before a planet scene is built (a fixed daily date).</param>
    public static void Start(GameRuntime runtime, string sceneName, IBestReplays? bestReplays = null, IDailyBests? dailyBests = null, Action<ReplayDesk>? prepareDesk = null)
    {
        if (runtime.Scenes.Registry.At(runtime.Scenes.Registry.IndexOf(sceneName)) is not SplashScene)
        {
            AddSessionObjects(runtime);
            UseShelf(runtime, bestReplays, dailyBests, prepareDesk);
        }

        runtime.Scenes.Start(sceneName);
        UseShelf(runtime, bestReplays, dailyBests, prepareDesk);
    }

    private static void UseShelf(GameRuntime runtime, IBestReplays? bestReplays, IDailyBests? dailyBests, Action<ReplayDesk>? prepareDesk)
    {
        if (runtime.FindFirst<ReplayDesk>() is not { } desk)
        {
            return;
        }

        if (bestReplays is not null)
        {
            desk.Shelf = bestReplays;
        }

        if (dailyBests is not null)
        {
            desk.Daily = dailyBests;
        }

        prepareDesk?.Invoke(desk);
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
