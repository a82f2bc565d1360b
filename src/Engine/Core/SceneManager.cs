using System.Diagnostics;

namespace OrbitRally.Engine.Core;

/// <summary>
/// Loads scenes by name or build index. A load replaces every loaded scene except the
/// persistent one, which holds the objects that survive scene changes. The switch happens at
/// the end of a frame, so code after a load call keeps running in the old scene.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<AsyncSceneLoad> pendingLoads = new();
    private Scene? readyToSwitch;

    internal SceneManager(GameRuntime runtime, SceneRegistry registry)
    {
        this.runtime = runtime;
        Registry = registry;
        Persistent = new Scene(runtime, "persistent", -1) { IsLive = true };
        ActiveScene = new Scene(runtime, "empty", -1) { IsLive = true };
    }

    public SceneRegistry Registry { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Real time an asynchronous load may spend on building in one frame.</summary>
    public TimeSpan LoadBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>How many scene switches have happened; a switch counts once, however many loads asked for it.</summary>
    public int SwitchCount { get; private set; }

    public IReadOnlyList<AsyncSceneLoad> PendingLoads => pendingLoads;

    /// <summary>Builds and starts the first scene right away (the host calls this once at start).</summary>
    public void Start(string name)
    {
        var index = Registry.IndexOf(name);
        var definition = Registry.At(index) ?? throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var scene = new Scene(runtime, definition.Name, index);
        foreach (var _ in definition.Build(scene))
        {
        }

        SwitchTo(scene);
    }

    /// <summary>Loads the named scene in place of the current one, at the end of this frame. Returns false for an unknown name.</summary>
    public bool LoadScene(string name)
    {
        var index = Registry.IndexOf(name);
        if (index < 0)
        {
            runtime.Log.Warning($"No scene named '{name}' in the build; nothing loaded.");
            return false;
        }

        return LoadScene(index);
    }

    public bool LoadScene(int buildIndex)
    {
        var definition = Registry.At(buildIndex);
        if (definition is null)
        {
            runtime.Log.Warning($"No scene with build index {buildIndex}; nothing loaded.");
            return false;
        }

        var scene = new Scene(runtime, definition.Name, buildIndex);
        foreach (var _ in definition.Build(scene))
        {
        }

        readyToSwitch = scene;
        return true;
    }

    /// <summary>
    /// Starts building the scene over the coming frames. Its progress climbs to 0.9 with the
    /// real work and stands there until the switch. A request for a scene that is already being
    /// loaded joins that load. Returns null (with a warning) for an index that names no scene.
    /// </summary>
    public AsyncSceneLoad? LoadSceneAsync(int buildIndex)
    {
        var definition = Registry.At(buildIndex);
        if (definition is null)
        {
            runtime.Log.Warning($"No scene with build index {buildIndex}; nothing loaded.");
            return null;
        }

        foreach (var pending in pendingLoads)
        {
            if (pending.BuildIndex == buildIndex)
            {
                return pending;
            }
        }

        var load = new AsyncSceneLoad(new Scene(runtime, definition.Name, buildIndex), definition);
        pendingLoads.Add(load);
        return load;
    }

    internal void MoveToPersistent(SceneObject sceneObject)
    {
        if (sceneObject.Parent is not null || sceneObject.Scene == Persistent)
        {
            return;
        }

        sceneObject.Detach();
        Persistent.AddRoot(sceneObject);
    }

    internal void RunLoadingWork()
    {
        if (pendingLoads.Count == 0)
        {
            return;
        }

        var clock = Stopwatch.StartNew();
        foreach (var load in pendingLoads)
        {
            if (load.IsBuilt)
            {
                continue;
            }

            do
            {
                load.BuildStep();
            }
            while (!load.IsBuilt && clock.Elapsed < LoadBudgetPerFrame);

            if (clock.Elapsed >= LoadBudgetPerFrame)
            {
                break;
            }
        }
    }

    internal void SwitchIfReady()
    {
        if (readyToSwitch is null)
        {
            for (var i = 0; i < pendingLoads.Count; i++)
            {
                if (pendingLoads[i].IsBuilt)
                {
                    var load = pendingLoads[i];
                    pendingLoads.RemoveAt(i);
                    readyToSwitch = load.Scene;
                    load.MarkDone();
                    break;
                }
            }
        }

        if (readyToSwitch is { } next)
        {
            readyToSwitch = null;
            SwitchTo(next);
        }
    }

    private void SwitchTo(Scene next)
    {
        var old = ActiveScene;
        old.IsLive = false;
        foreach (var root in old.RootObjects.ToArray())
        {
            runtime.DestroyImmediately(root);
        }

        ActiveScene = next;
        runtime.Time.TimeSinceSceneLoad = 0;
        runtime.RestartPhysicsClock();
        SwitchCount++;
        next.IsLive = true;
        foreach (var root in next.RootObjects.ToArray())
        {
            runtime.CreatePendingComponents(root);
        }

        runtime.LearnComponentTypes(next.RootObjects);
        runtime.MakeRoomForReservedClones(next);
    }
}

/// <summary>An asynchronous scene load: a done flag and a progress value (0..0.9 while building, 1 once switched).</summary>
public sealed class AsyncSceneLoad
{
    private readonly IEnumerator<float> steps;

    internal AsyncSceneLoad(Scene scene, SceneDefinition definition)
    {
        Scene = scene;
        steps = definition.Build(scene).GetEnumerator();
    }

    public int BuildIndex => Scene.BuildIndex;

    public string SceneName => Scene.Name;

    /// <summary>0 to 0.9 while the scene is built; 0.9 until the switch; 1 after it.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the new scene has replaced the old ones.</summary>
    public bool IsDone { get; private set; }

    internal Scene Scene { get; }

    internal bool IsBuilt { get; private set; }

    internal void BuildStep()
    {
        if (steps.MoveNext())
        {
            Progress = 0.9f * Math.Clamp(steps.Current, 0f, 1f);
            return;
        }

        IsBuilt = true;
        Progress = 0.9f;
        steps.Dispose();
    }

    internal void MarkDone()
    {
        IsDone = true;
        Progress = 1f;
    }
}
