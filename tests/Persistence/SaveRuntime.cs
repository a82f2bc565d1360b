/*
 * Starts a GameRuntime over the given preferences in the "Boot" scene, whose object carries a
 * SaveManager, and offers "Other" as a scene without one. Manager reads the static
 * SaveManager.Instance, so it is not tied to one SaveRuntime object.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

/// <summary>A runtime whose first scene carries a save manager, as the game's first scene does.</summary>
internal sealed class SaveRuntime
{
    public SaveRuntime(IPreferences store)
    {
        var log = new DebugLog();
        // Property initializers run before this body, so the sink exists before the first scene
        // starts.
        log.AddSink(Log);
        var scenes = new SceneRegistry()
            .Add("Boot", scene => scene.CreateObject("SaveManager").AddComponent<SaveManager>())
            .Add("Other", scene => scene.CreateObject("Nothing"));
        Runtime = new GameRuntime(new RuntimeOptions { Log = log, Preferences = store, Scenes = scenes });
        Runtime.Scenes.Start("Boot");
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public static SaveManager Manager => SaveManager.Instance;
}
