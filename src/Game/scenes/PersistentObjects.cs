using OrbitRally.Engine.Core;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Services;

namespace OrbitRally.Game.Scenes;

/// <summary>The objects that live for the whole session, placed in the first scene.</summary>
internal static class PersistentObjects
{
    public static void AddTo(Scene scene)
    {
        var keeper = scene.CreateObject("SaveManager");
        keeper.AddComponent<GameServicesPump>();
        keeper.AddComponent<SaveManager>();
        keeper.AddComponent<ReplayDesk>();
    }
}

/// <summary>Lets the game-services client deliver its due events once a frame, on the main thread.</summary>
internal sealed class GameServicesPump : Component
{
    protected override void OnFrame() => GameServices.Tick();
}
