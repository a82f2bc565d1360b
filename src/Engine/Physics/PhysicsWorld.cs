using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbitRally.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// The engine's physics world, a thin layer over Jitter2. It keeps one Jitter body per object
/// that carries a rigid body (or colliders without one), syncs placements both ways around each
/// step, and turns Jitter's contacts into one collision-begin per pair of objects.
/// A step's work follows what moves, not what exists: only bodies whose object changed (or that
/// got a force or a move) are synced in, only Jitter's awake bodies are synced back, and pairs
/// whose bodies both rest are set aside until one of them wakes.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Contacts closer than this count as touching; speculative contacts further apart do not.
    private const float TouchTolerance = 0.01f;

    /// <summary>The world's own tables are sized for a crowded planet run, so they do not grow in one.</summary>
    internal const int ExpectedBodies = 512;

    // Shapes kept from parked bodies that a later life of another kind did not take.
    private const int LooseShapes = 64;

    // A run's car parks a box body that a later car rarely takes; a few cars' worth.
    private const int LooseShapesOfEachKind = 4;

    private static readonly Comparison<BodyBinding> ByCreation = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly Dictionary<SceneObject, BodyBinding> bindings = new(ExpectedBodies);
    private readonly List<BodyBinding> bindingList = new(ExpectedBodies);
    // A new run's whole scene waits here for its first step.
    private readonly HashSet<SceneObject> dirty = new(ExpectedBodies);
    private readonly List<SceneObject> dirtyScratch = new(ExpectedBodies);
    private readonly List<Collider> colliderScratch = new();
    private readonly ContactRecorder recorder;
    private readonly Dictionary<int, BodyBinding> bindingsById = new(ExpectedBodies);
    private readonly List<TouchingPair> touching = new(ExpectedBodies);
    private readonly Dictionary<long, int> touchingIndex = new(ExpectedBodies);
    private readonly Dictionary<long, TouchingPair> restingPairs = new(ExpectedBodies);
    private readonly List<long> beginPairs = new(ExpectedBodies);
    private readonly List<BodyBinding> toSync = new(ExpectedBodies);
    private readonly List<BodyBinding> followers = new(ExpectedBodies);
    private readonly Queue<BodyBinding> parked = new();
    // Bodies made ahead for a long run's objects past what the parked queue can give, by template:
    // one is taken only where a new body would be made, and takes the ids that body would take, so
    // the queue serves the same bodies to the same objects as without them.
    private readonly Dictionary<string, Stack<BodyBinding>> spareBodies = new();
    private readonly List<RigidBodyShape> looseShapes = new(LooseShapes);
    private BodyBinding? parkedGround;
    private List<BodyBinding> awake = new(ExpectedBodies);
    private List<BodyBinding> awakeBefore = new(ExpectedBodies);
    private int roomForBodies = ExpectedBodies;
    private long awakeStamp;
    private long stepNumber;
    private int nextBindingId = 1;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        // Jitter's regular solver orders contacts as they come, and a run drifts apart in the low
        // bits after a few minutes; a replay or a seeded run is only worth something if it never does.
        world = new World { SolveMode = SolveMode.Deterministic };
        recorder = new ContactRecorder(this);
        world.NarrowPhaseFilter = recorder;
        world.BroadPhaseFilter = new SpherePairContacts(world);
        world.Gravity = new JVector(0f, -9.81f, 0f);
        CandidatePairTable.Shrink(world);
        JitterPools.Fill(world);

        // A few loose shapes of each collider kind from the start: a body that finds another
        // kind's spare on its parked body (a run's car, on a rock's) takes one rather than a new
        // one, until the spares it leaves come round. Ids only count on, so making them here
        // moves no order.
        for (var i = 0; i < LooseShapesOfEachKind; i++)
        {
            KeepLooseShape(new SphereShape(1f));
            KeepLooseShape(new BoxShape(1f));
            KeepLooseShape(new CapsuleShape(1f, 1f));
        }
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

    /// <summary>The room made once for the ground's contacts, lent to each run's planet in turn.</summary>
    internal GroundRoom Ground { get; } = new();

    /// <summary>Physics steps completed so far.</summary>
    internal long StepNumber => stepNumber;

    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal void MarkDirty(SceneObject owner) => dirty.Add(owner);

    /// <summary>The Jitter body standing for <paramref name="owner"/>, if it has one.</summary>
    internal JRigidBody? BodyOf(SceneObject owner) => bindings.TryGetValue(owner, out var binding) ? binding.Body : null;

    internal void QueueSync(BodyBinding binding)
    {
        if (!binding.QueuedForSync && !binding.Removed)
        {
            binding.QueuedForSync = true;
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

    internal void Step(float dt)
    {
        RebuildDirty();
        SyncChangedToBodies(dt);
        recorder.Clear();
        world.Step(dt, MultiThreaded);
        SyncAwakeFromBodies();
        CollectBegins();
        DispatchBegins();
    }

    private void SyncChangedToBodies(float dt)
    {
        foreach (var follower in followers)
        {
            QueueSync(follower);
        }

        // In creation order, as a sweep over every body would go: Jitter's state after a step
        // depends on the order bodies are moved and woken in.
        if (toSync.Count > 1)
        {
            toSync.Sort(ByCreation);
        }

        for (var i = 0; i < toSync.Count; i++)
        {
            var binding = toSync[i];
            if (!binding.Removed)
            {
                binding.SyncToBody(dt);
                KeepFollowerListCurrent(binding);
            }

            binding.QueuedForSync = false;
        }

        toSync.Clear();
    }

    private void KeepFollowerListCurrent(BodyBinding binding)
    {
        var follows = binding.Owner.Parent is not null;
        if (follows == binding.FollowsParent)
        {
            return;
        }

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

    private void SyncAwakeFromBodies()
    {
        awakeStamp++;
        (awakeBefore, awake) = (awake, awakeBefore);
        awake.Clear();
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.Tag is not BodyBinding binding)
            {
                continue;
            }

            binding.SyncFromBody();
            if (binding.RestingPairs.Count > 0)
            {
                WakeRestingPairs(binding);
            }

            if (binding.Rigid is not null)
            {
                binding.AwakeStamp = awakeStamp;
                awake.Add(binding);
                if (binding.Resting)
                {
                    SetResting(binding, false);
                }
            }
        }

        // Awake after the step before and not now: the body fell asleep in this step.
        foreach (var binding in awakeBefore)
        {
            if (binding.AwakeStamp != awakeStamp && !binding.Removed && !binding.Body.IsActive)
            {
                SetResting(binding, true);
            }
        }
    }

    /// <summary>Game code may wake a body between steps (a new velocity): its steps come back at once.</summary>
    internal void NoteWakeByCode(BodyBinding binding)
    {
        if (binding.Resting && !binding.Removed && binding.IsAwake)
        {
            SetResting(binding, false);
        }
    }

    private void SetResting(BodyBinding binding, bool resting)
    {
        binding.Resting = resting;
        runtime.SetBodyResting(binding.Owner, resting);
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
                bindingsById[binding.Id] = binding;
                owner.Transform.Binding = binding;
                QueueSync(binding);
            }
        }
    }

    private void RemoveBinding(BodyBinding binding)
    {
        if (binding.Resting)
        {
            SetResting(binding, false);
        }

        binding.Removed = true;
        ByReference.Remove(bindingList, binding);
        bindingsById.Remove(binding.Id);
        if (binding.Owner.Transform.Binding == binding)
        {
            binding.Owner.Transform.Binding = null;
        }

        if (binding.FollowsParent)
        {
            ByReference.Remove(followers, binding);
        }

        // Its resting pairs end with it; their keys never come back, since ids are not reused.
        foreach (var key in binding.RestingPairs)
        {
            if (restingPairs.Remove(key, out var pair))
            {
                OtherParty(pair, binding).RestingPairs.Remove(key);
            }
        }

        binding.RestingPairs.Clear();
        if (binding.Rigid is { } rb)
        {
            rb.Binding = null;
        }

        // A rigid body's Jitter body is parked for a later object rather than removed: Jitter has no
        // way to take a removed body back, and a new one costs its objects every time a rock falls.
        // So is one fixed body at a time: each run's planet goes as the next one comes. Its ids
        // are renewed as it serves again, so Jitter sees it as the new body it would have made.
        if ((binding.Rigid is not null || (parkedGround is null && JitterPools.CanRenewIds)) && binding.TryPark())
        {
            if (binding.Rigid is null)
            {
                parkedGround = binding;
            }
            else
            {
                binding.ParkedInStep = stepNumber;
                parked.Enqueue(binding);
            }
        }
        else
        {
            world.Remove(binding.Body);
            Ground.TakeBack(binding);
        }
    }

    /// <summary>
    /// Keeps a shape no body holds for a later collider of its kind, unless enough are kept (it
    /// is then let go). Only where a kept shape can take a new shape's id.
    /// </summary>
    internal void KeepLooseShape(RigidBodyShape shape)
    {
        if (looseShapes.Count < LooseShapes && JitterPools.CanRenewIds)
        {
            looseShapes.Add(shape);
        }
    }

    /// <summary>
    /// A kept shape made into the one <paramref name="collider"/> would make now, with the id a
    /// new shape would take now (Jitter orders contacts by shape ids), or null when none is of its kind.
    /// </summary>
    internal RigidBodyShape? TakeLooseShape(Collider collider)
    {
        for (var i = looseShapes.Count - 1; i >= 0; i--)
        {
            var shape = looseShapes[i];
            if (collider.TryReshape(shape, collider.Transform.LossyScale))
            {
                looseShapes.RemoveAt(i);
                JitterPools.RenewId(shape);
                return shape;
            }
        }

        return null;
    }

    /// <summary>
    /// Parks <paramref name="count"/> new Jitter bodies now, with shapes of the kinds
    /// <paramref name="template"/> has, for the rigid bodies of its clones to come.
    /// </summary>
    internal void ReserveBodies(SceneObject template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            parked.Enqueue(BodyBinding.Reserve(this, template, colliderScratch));
        }
    }

    /// <summary>
    /// Makes new Jitter bodies, parked apart from the queue, until <paramref name="count"/> wait
    /// for clones of <paramref name="template"/> that find the queue empty.
    /// Only where a kept body can take a new body's ids.
    /// </summary>
    internal void ReserveSpareBodies(SceneObject template, int count)
    {
        if (!JitterPools.CanRenewIds || count <= 0)
        {
            return;
        }

        if (!spareBodies.TryGetValue(template.Name, out var spares))
        {
            spares = new Stack<BodyBinding>(count);
            spareBodies.Add(template.Name, spares);
        }

        while (spares.Count < count)
        {
            var spare = BodyBinding.Reserve(this, template, colliderScratch);
            spare.RenewsIds = true;
            spares.Push(spare);
        }
    }

    /// <summary>How many spare bodies wait for clones of <paramref name="template"/>.</summary>
    internal int SpareBodyCount(SceneObject template) => spareBodies.TryGetValue(template.Name, out var spares) ? spares.Count : 0;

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
        bindingsById.EnsureCapacity(roomForBodies);
        var pairs = JitterPools.ContactsFor(roomForBodies);
        touching.EnsureCapacity(pairs);
        touchingIndex.EnsureCapacity(pairs);
        restingPairs.EnsureCapacity(pairs);
        beginPairs.EnsureCapacity(pairs);
        toSync.EnsureCapacity(roomForBodies);
        followers.EnsureCapacity(roomForBodies);
        awake.EnsureCapacity(roomForBodies);
        awakeBefore.EnsureCapacity(roomForBodies);
        recorder.Pairs.EnsureCapacity(pairs);
        Ground.MakeRoom(pairs);
        JitterPools.MakeRoom(world, roomForBodies);
        CandidatePairTable.MakeRoom(world, count);
    }

    /// <summary>A spare body made for clones of <paramref name="owner"/>'s template, or null.</summary>
    internal BodyBinding? TakeSpare(SceneObject owner)
    {
        if (spareBodies.Count == 0 || owner.ClonedBy is not { } map || !spareBodies.TryGetValue(map.Template.Name, out var spares))
        {
            return null;
        }

        return spares.TryPop(out var spare) ? spare : null;
    }

    /// <summary>The fixed body kept from the last one removed, or null.</summary>
    internal BodyBinding? TakeParkedGround()
    {
        var ground = parkedGround;
        parkedGround = null;
        return ground;
    }

    /// <summary>
    /// The longest-parked binding, once a whole step has passed since it was parked (by then no
    /// list of this world still holds it from its last life), or null.
    /// </summary>
    internal BodyBinding? TakeParked()
    {
        if (!parked.TryPeek(out var oldest) || oldest.ParkedInStep >= stepNumber)
        {
            return null;
        }

        parked.Dequeue();
        if (oldest.Body.IsActive)
        {
            // Woken after it was put to sleep (a wake already due when it was parked): asleep
            // again, and back in the queue.
            world.ForceSleepIsland(oldest.Body.Island);
            oldest.ParkedInStep = stepNumber;
            parked.Enqueue(oldest);
            return null;
        }

        return oldest;
    }

    private void CollectBegins()
    {
        stepNumber++;
        beginPairs.Clear();
        foreach (var key in recorder.Pairs)
        {
            if (touchingIndex.TryGetValue(key, out var index))
            {
                // Touching in the step before too (or a second contact of the same pair): no begin.
                CollectionsMarshal.AsSpan(touching)[index].SeenInStep = stepNumber;
            }
            else if (restingPairs.ContainsKey(key))
            {
                // Touching all the while one of them rested: no begin either.
                ReturnToTouching(key);
                CollectionsMarshal.AsSpan(touching)[touchingIndex[key]].SeenInStep = stepNumber;
            }
            else if (TryPair(key, out var a, out var b))
            {
                touchingIndex[key] = touching.Count;
                touching.Add(new TouchingPair(key, a, b, stepNumber));
                beginPairs.Add(key);
            }
        }

        // A pair not seen this step has parted, unless both of its bodies sleep: Jitter does not
        // re-examine those, and they still touch. Hundreds of rocks lie asleep on a planet, so
        // such a pair is set aside, out of this pass, until one of its bodies wakes.
        var pairs = CollectionsMarshal.AsSpan(touching);
        for (var i = pairs.Length - 1; i >= 0; i--)
        {
            ref var pair = ref pairs[i];
            if (pair.SeenInStep == stepNumber)
            {
                continue;
            }

            // A kept ground serves again before its last life's pairs lapse: its new id tells them apart.
            if (!pair.A.Removed && !pair.B.Removed && PairKey(pair.A.Id, pair.B.Id) == pair.Key && !pair.A.Body.IsActive && !pair.B.Body.IsActive)
            {
                restingPairs[pair.Key] = pair;
                pair.A.RestingPairs.Add(pair.Key);
                pair.B.RestingPairs.Add(pair.Key);
            }

            touchingIndex.Remove(pair.Key);
            var last = pairs.Length - 1;
            if (i != last)
            {
                pair = pairs[last];
                touchingIndex[pair.Key] = i;
            }

            touching.RemoveAt(last);
            pairs = CollectionsMarshal.AsSpan(touching);
        }
    }

    /// <summary>A body woke: its resting pairs are looked at again from this step on.</summary>
    private void WakeRestingPairs(BodyBinding binding)
    {
        // The list shrinks as each pair leaves it.
        while (binding.RestingPairs.Count > 0)
        {
            ReturnToTouching(binding.RestingPairs[^1]);
        }
    }

    private void ReturnToTouching(long key)
    {
        restingPairs.Remove(key, out var pair);
        pair.A.RestingPairs.Remove(key);
        pair.B.RestingPairs.Remove(key);
        touchingIndex[key] = touching.Count;
        touching.Add(pair);
    }

    private static BodyBinding OtherParty(in TouchingPair pair, BodyBinding one) => pair.A == one ? pair.B : pair.A;

    private void DispatchBegins()
    {
        // Jitter reports contacts in the order of its pair table, whose hashes are seeded anew in
        // every process; the keys' order (the bodies' creation order) is the same in every run.
        if (beginPairs.Count > 1)
        {
            beginPairs.Sort();
        }

        foreach (var key in beginPairs)
        {
            if (!TryPair(key, out var a, out var b))
            {
                continue;
            }

            // Once either party is destroyed it takes part in no further collision.
            if (a.Owner.IsPendingDestroy || b.Owner.IsPendingDestroy || a.Owner.IsDestroyed || b.Owner.IsDestroyed)
            {
                continue;
            }

            runtime.DeliverCollision(a.Owner, new Collision(b.Owner));
            runtime.DeliverCollision(b.Owner, new Collision(a.Owner));
        }
    }

    private bool TryPair(long key, out BodyBinding a, out BodyBinding b)
    {
        var found = bindingsById.TryGetValue((int)(key >> 32), out a!) & bindingsById.TryGetValue((int)(key & 0xffffffff), out b!);
        return found && !a.Removed && !b.Removed;
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Two objects' bodies in contact, and the last step in which Jitter reported them.</summary>
    private struct TouchingPair(long key, BodyBinding a, BodyBinding b, long seenInStep)
    {
        public readonly long Key = key;
        public readonly BodyBinding A = a;
        public readonly BodyBinding B = b;
        public long SeenInStep = seenInStep;
    }

    /// <summary>Sees every contact Jitter's narrow phase finds: records touching pairs and lets triggers pass through.</summary>
    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly List<long> pairs = new(ExpectedBodies);
        private readonly Lock gate = new();

        public ContactRecorder(PhysicsWorld owner) => this.owner = owner;

        public List<long> Pairs => pairs;

        public void Clear() => pairs.Clear();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA.RigidBody.Tag is not BodyBinding a || shapeB.RigidBody.Tag is not BodyBinding b || a == b)
            {
                return true;
            }

            var trigger = a.IsTriggerShape(shapeA) || b.IsTriggerShape(shapeB);
            if (penetration >= -TouchTolerance)
            {
                var key = PairKey(a.Id, b.Id);
                if (owner.MultiThreaded)
                {
                    lock (gate)
                    {
                        pairs.Add(key);
                    }
                }
                else
                {
                    pairs.Add(key);
                }
            }

            return !trigger;
        }
    }
}
