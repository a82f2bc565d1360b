using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Look;

/// <summary>The whole game on a headless runtime, started at one scene, with helpers to press its buttons by name.</summary>
internal sealed class LookFixture
{
    public LookFixture(string sceneName, IPreferences? preferences = null)
    {
        Log = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(Log);
        Preferences = preferences ?? new MemoryPreferences();
        Runtime = new GameRuntime(new RuntimeOptions { Scenes = GameScenes.CreateRegistry(), Log = log, Audio = new NullAudioBackend(), Preferences = Preferences, Seed = 5 });
        GameBoot.Start(Runtime, sceneName);
        Runtime.StepFrames(2);
    }

    public GameRuntime Runtime { get; }

    public IPreferences Preferences { get; }

    public MemoryLogSink Log { get; }

    /// <summary>The first object of that name in the active scene, searched depth first.</summary>
    public SceneObject Find(string name) => Find(Runtime.Scenes.ActiveScene.RootObjects, name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>Clicks the named button as the pointer would, and runs a frame.</summary>
    public void Click(string name)
    {
        Assert.True(Find(name).GetComponent<Button>()!.Click(), $"'{name}' took no click.");
        Runtime.StepFrames(1);
    }

    private static SceneObject? Find(IReadOnlyList<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name)
            {
                return o;
            }

            if (Find(o.Children, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
