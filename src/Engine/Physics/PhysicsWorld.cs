using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OrbitRally.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// The engine's physics world, a thin layer over Jitter2. It keeps one Jitter body per object
/// that carries a rigid body (or colliders without one) and runs a step in its order: bodies of
/// changed objects synced in, Jitter's step, awake bodies synced back (<see cref="SleepTracker"/>),
/// and Jitter's contacts turned into one collision-begin per pair of objects (<see cref="TouchingPairs"/>).
/// A step's work follows what moves, not what exists: only bodies whose object changed (or that
/// got a force or a move) are synced in, only Jitter's awake bodies are synced back, and pairs
/// whose bodies both rest are set aside until one of them wakes. Bodies of removed objects are
/// kept for later ones (<see cref="BodyParking"/>).
/// </summary>
public sealed class PhysicsWorld : IPhysicsSteps
{
    /// <summary>The world's own tables are sized for a crowded planet run, so they do not grow in one.</summary>
    internal const int ExpectedBodies = 512;

    private static readonly Comparison<BodyBinding> ByCreation = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly World world;
    private readonly Dictionary<SceneObject, BodyBinding> bindings = new(ExpectedBodies);
    private readonly List<BodyBinding> bindingList = new(ExpectedBodies);
    // A new run's whole scene waits here for its first step.
    private readonly HashSet<SceneObject> dirty = new(ExpectedBodies);
    private readonly List<SceneObject> dirtyScratch = new(ExpectedBodies);
    private readonly List<Collider> colliderScratch = new();
    private readonly ContactRecorder recorder;
    private readonly TouchingPairs pairs;
    private readonly List<BodyBinding> toSync = new(ExpectedBodies);
    private readonly List<BodyBinding> followers = new(ExpectedBodies);
    private bool toSyncInCreationOrder = true;
    private int lastQueuedId;
    private int roomForBodies = ExpectedBodies;
    private long stepNumber;
    private int nextBindingId = 1;

    internal PhysicsWorld(GameRuntime runtime)
    {
        world = NewJitterWorld();
        recorder = new ContactRecorder(this);
        world.NarrowPhaseFilter = recorder;
        pairs = new TouchingPairs(runtime);
        Sleep = new SleepTracker(runtime, world, pairs);
        Parking = new BodyParking(this, world);
    }

    /// <summary>
    /// A Jitter world set up as every engine world is, before the engine adds its contact
    /// recording: the deterministic solver, the sphere-pair contacts, the small candidate-pair
    /// table and the spent contacts made ahead. The physics benchmark's anchor is made here too,
    /// so that it measures Jitter as the engine runs it.
    /// </summary>
    internal static World NewJitterWorld()
    {
        // Jitter's regular solver orders contacts as they come, and a run drifts apart in the low
        // bits after a few minutes; a replay or a seeded run is only worth something if it never does.
        var world = new World { SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new SpherePairContacts(world);
        world.Gravity = new JVector(0f, -9.81f, 0f);
        JitterInternals.ShrinkCandidatePairs(world);
        JitterPools.Fill(world);
        return world;
    }

    /// <summary>The world's own gravity; bodies with <see cref="RigidBody.UseGravity"/> off ignore it.</summary>
    public Vector3 Gravity
    {
        get => ToNumerics(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>Jitter substeps per physics step; more steady contacts cost more time.</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Step on several threads. Off by default: a single thread keeps runs repeatable for a seed.</summary>
    public bool MultiThreaded { get; set; }

    public int BodyCount => bindingList.Count;

    /// <summary>Bodies the world is simulating now (not asleep, not fixed).</summary>
    public int ActiveBodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in bindingList)
            {
                if (b.IsAwake)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal World JitterWorld => world;

    /// <summary>Which bodies are awake, brought back to their objects after each step.</summary>
    internal SleepTracker Sleep { get; }

    /// <summary>Bodies and shapes kept for later objects.</summary>
    internal BodyParking Parking { get; }

    /// <summary>The room made once for the ground's contacts, lent to each run's planet in turn.</summary>
    internal GroundRoom Ground { get; } = new();

    /// <summary>
    /// The world's tables, and Jitter's, take room for <paramref name="count"/> more bodies than
    /// they were sized for: a crowd added at once then grows none of them as it lands.
    /// </summary>
    internal void MakeRoomForMoreBodies(int count)
    {
        roomForBodies += count;
        bindings.EnsureCapacity(roomForBodies);
        bindingList.EnsureCapacity(roomForBodies);
        dirty.EnsureCapacity(roomForBodies);
        dirtyScratch.EnsureCapacity(roomForBodies);
        toSync.EnsureCapacity(roomForBodies);
        followers.EnsureCapacity(roomForBodies);
        Sleep.MakeRoom(roomForBodies);
        var contacts = JitterPools.ContactsFor(roomForBodies);
        pairs.MakeRoom(roomForBodies, contacts);
        recorder.Pairs.EnsureCapacity(contacts);
        Ground.MakeRoom(contacts);
        MakeRoomInJitter(world, roomForBodies, count);
    }

    /// <summary>
    /// The room Jitter takes for <paramref name="count"/> more bodies, <paramref name="roomForBodies"/>
    /// in all, once they are in it: spent contacts, working lists, candidate pairs and islands.
    /// </summary>
    private static void MakeRoomInJitter(World world, int roomForBodies, int count)
    {
        JitterPools.MakeRoom(world, roomForBodies);
        JitterInternals.GrowCandidatePairs(world, count);
        JitterInternals.MakeRoomInIslands(world, JitterInternals.CrowdIslandBodies);
    }

    /// <summary>Physics steps completed so far.</summary>
    internal long StepNumber => stepNumber;

    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal void MarkDirty(SceneObject owner) => dirty.Add(owner);

    /// <summary>The Jitter body standing for <paramref name="owner"/>, if it has one.</summary>
    internal JRigidBody? BodyOf(SceneObject owner) => bindings.TryGetValue(owner, out var binding) ? binding.Body : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void QueueSync(BodyBinding binding)
    {
        if (!binding.QueuedForSync && !binding.Removed)
        {
            binding.QueuedForSync = true;
            toSyncInCreationOrder &= binding.Id > lastQueuedId;
            lastQueuedId = binding.Id;
            toSync.Add(binding);
        }
    }

    internal void Remove(SceneObject owner)
    {
        dirty.Remove(owner);
        if (bindings.Remove(owner, out var binding))
        {
            RemoveBinding(binding);
        }
    }

    /// <summary>The first object whose collider the ray hits within <paramref name="maxDistance"/>, or null.</summary>
    public SceneObject? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        RebuildDirty();
        distance = 0f;
        if (direction.LengthSquared() < 1e-12f)
        {
            return null;
        }

        var dir = ToJitter(Vector3.Normalize(direction));
        if (world.DynamicTree.RayCast(ToJitter(origin), dir, maxDistance, null, null, out var proxy, out _, out var lambda)
            && proxy is RigidBodyShape shape && shape.RigidBody.Tag is BodyBinding binding)
        {
            distance = lambda;
            return binding.Owner;
        }

        return null;
    }

    /// <summary>Makes the bodies of newly created objects before the physics-step hooks push them.</summary>
    internal void BeginStep() => RebuildDirty();

    void IPhysicsSteps.BeginStep() => BeginStep();

    void IPhysicsSteps.Step(float seconds) => Step(seconds);

    void IPhysicsSteps.MakeRoomForMoreBodies(int count) => MakeRoomForMoreBodies(count);

    void IPhysicsSteps.ReserveBodies(SceneObject template, int count)
    {
        if (HasRigidBody(template))
        {
            Parking.ReserveBodies(template, count);
        }
    }

    void IPhysicsSteps.ReserveSpareBodies(SceneObject template, int count)
    {
        if (HasRigidBody(template))
        {
            Parking.ReserveSpareBodies(template, count);
        }
    }

    private static bool HasRigidBody(SceneObject template) => template.GetComponentInChildren<RigidBody>(includeInactive: true) is not null;

    internal void Step(float dt)
    {
        RebuildDirty();
        SyncChangedToBodies(dt);
        recorder.Clear();
        world.Step(dt, MultiThreaded);
        Sleep.SyncAwakeFromBodies();
        stepNumber++;
        pairs.Collect(recorder.Pairs, stepNumber);
        pairs.DispatchBegins();
    }

    private void SyncChangedToBodies(float dt)
    {
        foreach (var follower in followers)
        {
            QueueSync(follower);
        }

        // In creation order, as a sweep over every body would go: Jitter's state after a step
        // depends on the order bodies are moved and woken in.
        // The step hooks queue their bodies in creation order already, as a crowd's pulls do every
        // step: a sort would still compare every pair it splits, a tenth of a crowd's step, so the
        // queue notes as it grows whether it still is.
        if (!toSyncInCreationOrder)
        {
            toSync.Sort(ByCreation);
        }

        for (var i = 0; i < toSync.Count; i++)
        {
            var binding = toSync[i];
            if (!binding.Removed)
            {
                binding.SyncToBody(dt);
                if (binding.UnderParent != binding.FollowsParent)
                {
                    KeepFollowerListCurrent(binding);
                }
            }

            binding.QueuedForSync = false;
        }

        toSync.Clear();
        toSyncInCreationOrder = true;
        lastQueuedId = 0;
    }

    private void KeepFollowerListCurrent(BodyBinding binding)
    {
        var follows = binding.UnderParent;
        binding.FollowsParent = follows;
        if (follows)
        {
            followers.Add(binding);
        }
        else
        {
            followers.Remove(binding);
        }
    }

    private void RebuildDirty()
    {
        if (dirty.Count == 0)
        {
            return;
        }

        dirtyScratch.Clear();
        dirtyScratch.AddRange(dirty);
        dirty.Clear();
        foreach (var owner in dirtyScratch)
        {
            if (bindings.Remove(owner, out var old))
            {
                RemoveBinding(old);
            }

            if (owner.IsDestroyed || owner.IsPendingDestroy || !owner.ActiveInHierarchy || owner.Scene is not { IsLive: true })
            {
                continue;
            }

            var binding = BodyBinding.Create(this, owner, nextBindingId++, colliderScratch);
            if (binding is not null)
            {
                bindings[owner] = binding;
                bindingList.Add(binding);
                pairs.Track(binding);
                owner.Transform.Binding = binding;
                QueueSync(binding);
            }
        }
    }

    private void RemoveBinding(BodyBinding binding)
    {
        Sleep.NoteRemoved(binding);
        binding.Removed = true;
        ByReference.Remove(bindingList, binding);
        if (binding.Owner.Transform.Binding == binding)
        {
            binding.Owner.Transform.Binding = null;
        }

        if (binding.FollowsParent)
        {
            ByReference.Remove(followers, binding);
        }

        pairs.Forget(binding);
        if (binding.Rigid is { } rb)
        {
            rb.Binding = null;
        }

        Parking.ParkOrRemove(binding);
    }
}
