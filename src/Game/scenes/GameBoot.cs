using OrbitRally.Engine.Core;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Scenes;

/// <summary>Starts the game on a runtime: the first scene, with the save manager in place.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts <paramref name="sceneName"/>. The save manager normally comes with the splash
    /// scene; a session that starts elsewhere (a test scene, <c>--scene</c>) gets one added to
    /// its first scene, so every scene finds the player's record.
    /// </summary>
    public static void Start(GameRuntime runtime, string sceneName)
    {
        runtime.Scenes.Start(sceneName);
        if (runtime.FindFirst<SaveManager>() is null)
        {
            PersistentObjects.AddTo(runtime.Scenes.ActiveScene);
        }
    }
}
