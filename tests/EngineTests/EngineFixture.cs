/*
 * Gives engine tests a runtime that needs no window or sound device: the constructor registers the
 * scenes, connects an in-memory log and a null audio backend, and starts the first scene. Tests
 * then advance it with StepFrames and can attach Recorder components to see which hooks ran, and
 * in what order.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Tests.EngineTests;

/// <summary>Builds a runtime around one scene made by a delegate, and records what it logs.</summary>
internal sealed class EngineFixture
{
    /// <summary>
    /// The first scene is registered as Main and started; the others are only registered, under
    /// their own names.
    /// </summary>
    public EngineFixture(Action<Scene> build, params (string Name, Action<Scene> Build)[] more)
    {
        var registry = new SceneRegistry().Add("Main", build);
        foreach (var (name, b) in more)
        {
            registry.Add(name, b);
        }

        Log = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(Log);
        Audio = new NullAudioBackend();
        Runtime = new GameRuntime(new RuntimeOptions { Scenes = registry, Log = log, Audio = Audio });
        Runtime.Scenes.Start("Main");
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public NullAudioBackend Audio { get; }

    /// <summary>
    /// Looked up on each call, so it follows a change of scene.
    /// </summary>
    public Scene Scene => Runtime.Scenes.ActiveScene;

    public void StepFrames(int count, float seconds = 1f / 60f) => Runtime.StepFrames(count, seconds);
}

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Give several recorders the same list to get one order of events across them; Label tells
    /// their entries apart.
    /// </summary>
    public List<string> Journal = new();

    public string Label = "";

    protected internal override void OnCreate() => Journal.Add(Label + ":create");

    protected internal override void OnSetUp() => Journal.Add(Label + ":setup");

    protected internal override void OnFrame() => Journal.Add(Label + ":frame");

    protected internal override void OnPhysicsStep() => Journal.Add(Label + ":physics");

    protected internal override void OnDestroyed() => Journal.Add(Label + ":destroyed");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add(Label + ":pause:" + paused);
}
