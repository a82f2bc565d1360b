using System.Numerics;
using System.Runtime.CompilerServices;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Engine.Core;

/// <summary>
/// The headless engine: it owns the scenes, the clocks, physics, input, audio and the stores,
/// and runs one frame per call of <see cref="Frame"/>. The same runtime drives the window,
/// the tests, the benchmarks and the bot; only the host around it differs.
///
/// The lifecycle contract, in the order the engine keeps:
/// <list type="number">
/// <item>Creation step: when an object appears in a live scene (a scene going live, a clone, an
///   added component, an activation), each of its components' creation step runs at once. In a
///   newly loaded scene every creation step runs before any set-up.</item>
/// <item>Set-up: once, before a component's first frame and first physics step; it waits while
///   the component is disabled or inactive. Set-ups run at the start of each frame and again
///   after the physics steps, so objects made during physics are set up before their first frame.</item>
/// <item>Physics steps: game time accumulates and each whole 0.02 s runs every physics-step hook,
///   then one world step, then the collision-begin events of that step.</item>
/// <item>Pointer: UI button presses, releases and clicks, then the drag hook of a held object.</item>
/// <item>Per-frame hooks, in creation order.</item>
/// <item>Timed tasks whose waits are over.</item>
/// <item>Scene loading work, then end-of-frame destruction, then a pending scene switch; the new
///   scene's physics steps count from its own first frame.</item>
/// </list>
/// An exception inside any hook or task is logged as a warning and the frame goes on.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<Component> frameHooks = new();
    private readonly List<Component> physicsHooks = new();
    private readonly List<Component> awakePhysicsHooks = new();
    private readonly List<Component> allComponents = new();
    private readonly ComponentsByKind byKind = new();
    private readonly List<Component> pendingSetUp = new();
    // The test that drops destroyed components from the lists, made with the runtime rather
    // than at the first destroy in play, as a lambda's cached delegate would be.
    private readonly Predicate<Component> isGone = static c => c.IsDestroyed;

    private readonly List<SceneObject> destroyQueue = new(64);
    private readonly ClonePool clonePool = new();
    private double physicsAccumulator;
    private bool componentsRemoved;
    private bool awakeHooksStale;

    public GameRuntime(RuntimeOptions? options = null)
    {
        TypeTestCache.Fill();
        options ??= new RuntimeOptions();
        Log = options.Log ?? new DebugLog();
        Time = new GameTime();
        Faults = new FaultReporter(Log, Time);
        Tasks = new TaskScheduler(this);
        Random = new GameRandom(options.Seed);
        Preferences = options.Preferences ?? new MemoryPreferences();
        Audio = options.Audio ?? new NullAudioBackend();
        Platform = options.Platform ?? PlatformInfo.Desktop;
        Input = new InputState();
        Systems = EngineSystems.Make(this);
        Scenes = new SceneManager(this, options.Scenes ?? new SceneRegistry());
    }

    public DebugLog Log { get; }

    public GameTime Time { get; }

    public FaultReporter Faults { get; }

    public TaskScheduler Tasks { get; }

    /// <summary>
    /// The game's random stream. A host may hand the game another one for a while (a replay
    /// plays on a stream of its own) and give the first back, untouched, afterwards.
    /// </summary>
    public GameRandom Random { get; set; }

    public IPreferences Preferences { get; set; }

    public IAudioBackend Audio { get; }

    public PlatformInfo Platform { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    /// <summary>Physics and the UI, each giving its own view of itself (<c>runtime.Physics</c>, <c>runtime.Ui</c>, <c>runtime.Pointer</c>).</summary>
    internal EngineSystems Systems { get; }

    /// <summary>Set when a component asks the application to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Opens web links; the desktop host hands them to the system browser.</summary>
    public IUrlOpener Urls { get; set; } = new LoggingUrlOpener();

    /// <summary>The desktop's clipboard; the window host gives the system's, a headless runtime has none.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public int LiveComponentCount => allComponents.Count;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Plays the frames of a replay in place of the host's own; null (the default) lets every
    /// host frame run one engine frame of the time that passed.
    /// </summary>
    public IFrameSource? FrameSource { get; set; }

    /// <summary>What the host calls once per frame it shows: one frame of the time that passed, or the frame source's frames for it.</summary>
    public void Advance(float realDeltaSeconds)
    {
        if (FrameSource is { } source)
        {
            source.Run(this, realDeltaSeconds);
        }
        else
        {
            Frame(realDeltaSeconds);
        }
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of wall time (clamped, then scaled).</summary>
    public void Frame(float realDeltaSeconds)
    {
        var unscaled = Math.Clamp(realDeltaSeconds, 0f, GameTime.MaxFrameStep);

        // Game time is bounded the same way, whatever the time scale: a frame that would bring
        // more drops the rest, as a long frame does, and so runs at most MaxPhysicsStepsPerFrame
        // steps. Catching up a huge scale would never end (0.02 s taken from 1e37 changes nothing).
        var scaled = MathF.Min(unscaled * Time.TimeScale, GameTime.MaxFrameStep);
        Time.FrameTimeScale = Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = scaled;
        Time.RealTime += unscaled;
        Time.Time += scaled;
        Time.TimeSinceSceneLoad += scaled;

        RunPendingSetUps();
        RunPhysics(scaled);
        RunPendingSetUps();
        Systems.Ui.RunFrame();
        Systems.Pointer.RunFrame();
        RunFrameHooks();
        Tasks.RunFrame();
        Scenes.RunLoadingWork();
        DestroyQueued();
        Scenes.SwitchIfReady();
        Input.EndFrame();
    }

    /// <summary>Runs frames of a fixed length; a convenience for tests and the headless host.</summary>
    public void StepFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(frameSeconds);
        }
    }

    /// <summary>Tells every live component that the application was paused (true) or resumed (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        var count = allComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var c = allComponents[i];
            if ((c.Hooks & HookMask.ApplicationPause) != 0 && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception ex)
                {
                    Faults.Report(c, "application pause", ex);
                }
            }
        }
    }

    /// <summary>Clones a template (or any object) into the active scene at the top level.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var scene = Scenes.ActiveScene;
        var clone = clonePool.Take(template, scene) ?? Cloner.Clone(template, scene);
        clone.SetPlacement(position, rotation);
        Scenes.ActiveScene.AddRoot(clone);
        CreatePendingComponents(clone);
        return clone;
    }

    internal void ReserveClones(SceneObject template, Scene scene, int count, int bodies, int spareClones = 0, int spareBodies = 0)
    {
        // A reserved clone gets its physics body when it is placed; that body is made now too,
        // for as many as asked, counting the clones kept from before.
        var kept = clonePool.KeptCount(template);
        var made = clonePool.Reserve(template, scene, count);
        var withBodies = Math.Min(made, bodies - kept);
        if (withBodies > 0)
        {
            Systems.Physics.ReserveBodies(template, withBodies);
        }

        clonePool.ReserveSpares(template, scene, spareClones);
        if (spareBodies > 0)
        {
            Systems.Physics.ReserveSpareBodies(template, spareBodies);
        }
    }

    internal void ReserveMoreClones(SceneObject template, Scene scene, int count)
    {
        clonePool.ReserveSpares(template, scene, clonePool.SpareCount(template) + count);
        // Into the queue every clone takes its body from: whatever the crowd takes from it, as
        // many are left for the run's own clones as without the crowd.
        Systems.Physics.ReserveBodies(template, count);
        Systems.Physics.MakeRoomForMoreBodies(count);
        if (scene.IsLive)
        {
            // On top of the room the scene's own reserves took as it went live, not in place of it.
            var (components, frame, physics) = (0, 0, 0);
            CountHooks(template, count, ref components, ref frame, ref physics);
            byKind.ReserveMore(template, count);
            scene.ReserveMoreRoots(count);
            Tasks.ReserveMore(count);
            allComponents.EnsureCapacity(allComponents.Capacity + components);
            frameHooks.EnsureCapacity(frameHooks.Capacity + frame);
            physicsHooks.EnsureCapacity(physicsHooks.Capacity + physics);
            awakePhysicsHooks.EnsureCapacity(awakePhysicsHooks.Capacity + physics);
        }
    }

    /// <summary>
    /// A live scene's reserved clones are clones it expects to have live at once: the lists they
    /// will join, and the scheduler's task records, take room for them now, beside what is live,
    /// so that play does not grow them.
    /// </summary>
    internal void MakeRoomForReservedClones(Scene scene)
    {
        var (roots, components, frame, physics) = (0, 0, 0, 0);
        foreach (var (template, count) in scene.Reservations)
        {
            roots += count;
            CountHooks(template, count, ref components, ref frame, ref physics);
            byKind.Reserve(template, count);
        }

        scene.ReserveRoots(roots);

        // A clone kept live for a while tends to run a timed task of its own (a burn-out, a fade).
        Tasks.Reserve(roots);
        allComponents.EnsureCapacity(allComponents.Count + components);
        frameHooks.EnsureCapacity(frameHooks.Count + frame);
        physicsHooks.EnsureCapacity(physicsHooks.Count + physics);
        awakePhysicsHooks.EnsureCapacity(awakePhysicsHooks.Count + physics);
    }

    /// <summary>
    /// Every component type of a scene going live, active or not, has its hooks and its kinds
    /// looked up now: a panel first shown in mid-play (the game over) then does that first-time
    /// work, reflection and type tests that allocate, at the load instead.
    /// </summary>
    internal void LearnComponentTypes(IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            for (var j = 0; j < o.Components.Count; j++)
            {
                var type = o.Components[j].GetType();
                HookTable.For(type);
                byKind.Learn(type);
            }

            LearnComponentTypes(o.Children);
        }
    }

    private static void CountHooks(SceneObject o, int count, ref int components, ref int frame, ref int physics)
    {
        for (var i = 0; i < o.Components.Count; i++)
        {
            var hooks = HookTable.For(o.Components[i].GetType());
            components += count;
            frame += (hooks & HookMask.Frame) != 0 ? count : 0;
            physics += (hooks & HookMask.PhysicsStep) != 0 ? count : 0;
        }

        for (var i = 0; i < o.Children.Count; i++)
        {
            CountHooks(o.Children[i], count, ref components, ref frame, ref physics);
        }
    }

    /// <summary>
    /// Makes the list that <see cref="FindFirst{T}"/> and <see cref="FindAll{T}"/> keep for the
    /// type now. A type first looked up in play (the diamond counter at the first pickup) makes
    /// it then, in the middle of a frame; a component that will look it up asks for it as it is made.
    /// </summary>
    public void PrepareLookup<T>()
        where T : class => byKind.Of(typeof(T), allComponents, Scenes.ActiveScene.Reservations);

    /// <summary>The first live component of the type on an active object, in creation order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        var kind = byKind.Of(typeof(T), allComponents, Scenes.ActiveScene.Reservations);
        var count = kind.Count;
        for (var i = 0; i < count; i++)
        {
            var c = kind[i];
            if (!c.IsDestroyed && !c.Object.IsPendingDestroy && c.Object.ActiveInHierarchy)
            {
                return Unsafe.As<T>(c);
            }
        }

        return null;
    }

    /// <summary>Every live component of the type on an active object, in creation order.</summary>
    public void FindAll<T>(List<T> into)
        where T : class
    {
        into.Clear();
        var kind = byKind.Of(typeof(T), allComponents, Scenes.ActiveScene.Reservations);
        var count = kind.Count;
        for (var i = 0; i < count; i++)
        {
            var c = kind[i];
            if (!c.IsDestroyed && !c.Object.IsPendingDestroy && c.Object.ActiveInHierarchy)
            {
                // The kind's list holds only Ts, so no second type test is needed.
                into.Add(Unsafe.As<T>(c));
            }
        }
    }

    internal void CreateComponent(Component component)
    {
        if (component.IsCreated || component.IsDestroyed)
        {
            return;
        }

        component.IsCreated = true;
        component.Hooks = HookTable.For(component.GetType());
        allComponents.Add(component);
        byKind.Add(component);
        if ((component.Hooks & HookMask.Frame) != 0)
        {
            frameHooks.Add(component);
        }

        if ((component.Hooks & HookMask.PhysicsStep) != 0)
        {
            physicsHooks.Add(component);
            awakeHooksStale = true;
        }

        pendingSetUp.Add(component);
        try
        {
            component.OnCreate();
        }
        catch (Exception ex)
        {
            Faults.Report(component, "creation step", ex);
        }
    }

    /// <summary>Runs the creation step of every not yet created component of an active subtree, parents first.</summary>
    internal void CreatePendingComponents(SceneObject root)
    {
        if (!root.ActiveInHierarchy || root.IsDestroyed)
        {
            return;
        }

        // The list may grow while creation steps add components; index so new ones run too.
        for (var i = 0; i < root.Components.Count; i++)
        {
            CreateComponent(root.Components[i]);
        }

        for (var i = 0; i < root.Children.Count; i++)
        {
            CreatePendingComponents(root.Children[i]);
        }
    }

    internal void QueueDestroy(SceneObject sceneObject) => destroyQueue.Add(sceneObject);

    /// <summary>
    /// A new scene's physics steps count from its first frame: what was left over from the old
    /// scene's last step is dropped, so a scene runs the same however the one before it ended.
    /// </summary>
    internal void RestartPhysicsClock() => physicsAccumulator = 0;

    /// <summary>Removes a whole scene's objects at once (a scene switch).</summary>
    internal void DestroyImmediately(SceneObject root)
    {
        root.Destroy();
        DestroyQueued();
    }

    private void RunPendingSetUps()
    {
        if (pendingSetUp.Count == 0)
        {
            return;
        }

        for (var i = 0; i < pendingSetUp.Count; i++)
        {
            var c = pendingSetUp[i];
            if (c.IsDestroyed)
            {
                pendingSetUp[i] = null!;
                continue;
            }

            if (!c.Enabled || !c.Object.ActiveInHierarchy)
            {
                continue;
            }

            pendingSetUp[i] = null!;
            c.IsSetUp = true;
            try
            {
                c.OnSetUp();
            }
            catch (Exception ex)
            {
                Faults.Report(c, "set-up", ex);
            }
        }

        pendingSetUp.RemoveAll(static c => c is null);
    }

    private void RunPhysics(float scaledDelta)
    {
        physicsAccumulator += scaledDelta;
        while (physicsAccumulator + 1e-7 >= GameTime.FixedStep)
        {
            physicsAccumulator -= GameTime.FixedStep;
            Time.InPhysicsStep = true;
            Time.PhysicsStepCount++;
            Systems.Physics.BeginStep();
            RefreshAwakePhysicsHooks();
            RunAwakePhysicsHooks();
            Systems.Physics.Step(GameTime.FixedStep);
            Time.InPhysicsStep = false;
        }

        if (physicsAccumulator < 0)
        {
            physicsAccumulator = 0;
        }
    }

    // A crowd's every awake body has a step here: the handler stands outside the loop, which
    // then keeps its place in registers, and a hook that throws is reported and the next one runs.
    private void RunAwakePhysicsHooks()
    {
        var count = awakePhysicsHooks.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = awakePhysicsHooks[i];
                    if (c.IsSetUp && c.IsActiveAndEnabled)
                    {
                        c.OnPhysicsStep();
                    }
                }
            }
            catch (Exception ex)
            {
                Faults.Report(awakePhysicsHooks[i], "physics step", ex);
                i++;
            }
        }
    }

    /// <summary>The body of <paramref name="owner"/> fell asleep (true) or woke (false): its idle-while-resting steps follow.</summary>
    internal void SetBodyResting(SceneObject owner, bool resting)
    {
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & HookMask.IdleWhileBodyRests) != 0 && (c.Hooks & HookMask.PhysicsStep) != 0 && c.Resting != resting)
            {
                c.Resting = resting;
                awakeHooksStale = true;
            }
        }
    }

    // Rebuilt only in a step after a body fell asleep or woke or hooks came or went; in
    // creation order, as the full list runs.
    private void RefreshAwakePhysicsHooks()
    {
        if (!awakeHooksStale)
        {
            return;
        }

        awakeHooksStale = false;
        awakePhysicsHooks.Clear();
        foreach (var c in physicsHooks)
        {
            if (!c.Resting)
            {
                awakePhysicsHooks.Add(c);
            }
        }
    }

    private void RunFrameHooks()
    {
        var count = frameHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var c = frameHooks[i];
            if (c.IsSetUp && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnFrame();
                }
                catch (Exception ex)
                {
                    Faults.Report(c, "per-frame step", ex);
                }
            }
        }
    }

    internal void DeliverDrag(SceneObject target)
    {
        foreach (var c in target.Components)
        {
            if ((c.Hooks & HookMask.Drag) != 0 && c.IsSetUp && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnDrag();
                }
                catch (Exception ex)
                {
                    Faults.Report(c, "drag", ex);
                }
            }
        }
    }

    internal void DeliverCollision(SceneObject receiver, in Collision collision)
    {
        var list = receiver.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & HookMask.Collision) != 0 && c.IsCreated && !c.IsDestroyed && c.Object.ActiveInHierarchy)
            {
                try
                {
                    c.OnCollisionBegin(collision);
                }
                catch (Exception ex)
                {
                    Faults.Report(c, "collision", ex);
                }
            }
        }
    }

    private void DestroyQueued()
    {
        // Destroy hooks may destroy more objects; keep going until the queue is empty.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var removed = destroyQueue[i];
            if (RemoveObject(removed, detach: true) && removed.ClonedBy is { } map)
            {
                clonePool.Keep(removed, map);
            }
        }

        destroyQueue.Clear();
        if (componentsRemoved)
        {
            componentsRemoved = false;
            allComponents.RemoveAll(isGone);
            byKind.RemoveDestroyed(isGone);
            frameHooks.RemoveAll(isGone);
            physicsHooks.RemoveAll(isGone);
            awakeHooksStale = true;
            pendingSetUp.RemoveAll(isGone);
        }
    }

    private bool RemoveObject(SceneObject sceneObject, bool detach)
    {
        if (sceneObject.IsDestroyed)
        {
            return false;
        }

        if (detach)
        {
            sceneObject.Detach();
        }

        sceneObject.IsDestroyed = true;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            c.IsDestroyed = true;
            componentsRemoved = true;
            if (c.IsCreated)
            {
                try
                {
                    c.OnDestroyed();
                }
                catch (Exception ex)
                {
                    Faults.Report(c, "destroy", ex);
                }

                Faults.Forget(c);
            }
        }

        var children = sceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RemoveObject(children[i], detach: false);
        }

        return true;
    }
}
