namespace OrbitRally.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls the hooks below; the
/// order in which it calls them is written once, at the top of <see cref="GameRuntime"/>.
/// Fields a scene sets are public; the scene builder sets them before the creation step runs.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    /// <summary>The runtime that drives this component; only valid once the object is in a live scene.</summary>
    public GameRuntime Runtime => Object.Runtime ?? throw new InvalidOperationException($"'{Object.Name}' is not in a running scene.");

    /// <summary>A disabled component gets no per-frame or physics step, and its set-up waits until it is enabled.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>True until the component or its object has been destroyed (destruction takes effect at the end of a frame).</summary>
    public bool IsAlive => !IsDestroyed && !Object.IsDestroyed;

    internal bool IsCreated { get; set; }

    internal bool IsSetUp { get; set; }

    internal bool IsDestroyed { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>Counts the clones this component has been renewed for; a timed task ends with the life it was started in.</summary>
    internal int Life { get; private set; }

    /// <summary>Left out of the physics steps while its object's body sleeps (see <see cref="IdleWhileBodyRestsAttribute"/>).</summary>
    internal bool Resting { get; set; }

    /// <summary>True when the engine would run this component's per-frame step now.</summary>
    public bool IsActiveAndEnabled => enabled && IsCreated && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Back to a component that was just constructed, before its clone's fields are copied in again.</summary>
    internal void Renew(bool enabledInTemplate)
    {
        Life++;
        IsCreated = false;
        IsSetUp = false;
        IsDestroyed = false;
        Hooks = HookMask.None;
        Resting = false;
        enabled = enabledInTemplate;
    }

    /// <summary>Runs once when the component's object is created in a live scene, before any set-up in that scene.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs once, before the component's first active frame.</summary>
    protected internal virtual void OnSetUp()
    {
    }

    /// <summary>Runs once per rendered frame while the component is active and enabled.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs once per fixed physics step (0.02 s of game time) while active and enabled.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs when this object starts touching another; reported once per pair of objects.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision)
    {
    }

    /// <summary>Runs every frame while a pointer that was pressed on this object is held.</summary>
    protected internal virtual void OnDrag()
    {
    }

    /// <summary>Runs when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs when the component's object is removed at the end of a frame.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Engine components react here when their object enters or leaves the active hierarchy.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active)
    {
    }

    /// <summary>
    /// Starts a timed task on this component. Its first step runs at once, inside this call,
    /// up to its first wait. The task ends with its last step or when this component's object
    /// is destroyed.
    /// </summary>
    public TimedTask StartTask(IEnumerator<Wait> steps) => Runtime.Tasks.Start(this, steps);

    /// <summary>
    /// Starts a timed task whose steps are one function, called with this component and the
    /// step's number (0 first, at once, inside this call); each step returns what the task waits
    /// for before the next, or null to end it. It runs exactly as the iterator of the same steps
    /// would; given a static function, which reads what it needs from the component, a task
    /// started at every landing or hit makes nothing new.
    /// </summary>
    public TimedTask StartTask(TaskStep step) => Runtime.Tasks.Start(this, step);
}

/// <summary>Step <paramref name="step"/> of a timed task on <paramref name="owner"/>: what the task then waits for, or null when it is over.</summary>
public delegate Wait? TaskStep(Component owner, int step);

/// <summary>Which hooks a component type overrides, so the loop skips the others.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    Collision = 4,
    Drag = 8,
    ApplicationPause = 16,
    IdleWhileBodyRests = 32,
}
