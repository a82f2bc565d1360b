using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbitRally.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// One Jitter body and the scene object it stands for. When its object goes, a rigid body's
/// binding is parked with its Jitter body (see <see cref="BodyParking"/>), and so is the last
/// fixed body's, and serves a later object as a new one would: a new id, the new object's
/// shapes, settings and placement.
/// </summary>
internal sealed class BodyBinding : IFollowsPlacement
{
    private const MotionAxes FreeLinearMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;

    // Lists sized for a rock's one shape as it is made, so its lives do not grow them.
    private readonly List<RigidBodyShape> triggerShapes = new(1);
    private bool hasTriggerShapes;

    // The shapes of its last life, offered again to the colliders of the next.
    private readonly List<RigidBodyShape?> spareShapes = new(1);
    private readonly PhysicsWorld physics;

    // The owner's transform, read and written by every step's syncs without a detour through the owner.
    private Transform placement = null!;
    private int syncedVersion = int.MinValue;
    private bool syncingFromBody;

    // The body's orientation as last brought back to a top-level object, whose rotation is that
    // orientation normalised; not known after the engine set the body's orientation itself.
    private JQuaternion lastOrientation;
    private bool orientationRead;

    // What the settings made of the body, as Jitter holds it (see ApplySettings), read by the
    // syncs of every step without asking Jitter: dynamic, and free to move along every axis.
    private bool isDynamic;
    private bool linearlyFree;

    // The physics step after which a parked Jitter body, woken for its new life, is awake again.
    private long wakesAfterStep = -1;
    private bool parked;

    private BodyBinding(PhysicsWorld physics, JRigidBody body)
    {
        this.physics = physics;
        Body = body;
        Owner = null!;
    }

    public SceneObject Owner { get; private set; }

    public RigidBody? Rigid { get; private set; }

    public JRigidBody Body { get; }

    public int Id { get; private set; }

    public bool Removed { get; set; }

    /// <summary>
    /// A spare made ahead, serving where a new body would be made: its body and reused shapes take
    /// the ids new ones would take there (Jitter orders contacts by them). Cleared as it serves.
    /// </summary>
    public bool RenewsIds { get; set; }

    /// <summary>The physics step in which the binding was parked.</summary>
    public long ParkedInStep { get; set; }

    /// <summary>Waiting in the world's list of bodies to bring up to date before the next step.</summary>
    public bool QueuedForSync { get; set; }

    /// <summary>The object sits under a parent, whose moves reach it without a word: checked every step.</summary>
    public bool FollowsParent { get; set; }

    /// <summary>Asleep since the end of a step, with the idle-while-resting steps of its object left out.</summary>
    public bool Resting { get; set; }

    /// <summary>The last sweep of awake bodies that saw this one.</summary>
    public long AwakeStamp { get; set; }

    /// <summary>Keys of this body's touching pairs set aside while both of their bodies rest.</summary>
    public List<long> RestingPairs { get; private set; } = new(4);

    /// <summary>Keeps this body's resting pairs in <paramref name="pairs"/>, which must be empty, from now on.</summary>
    public void KeepRestingPairsIn(List<long> pairs) => RestingPairs = pairs;

    /// <summary>
    /// Simulated in the coming step. A new Jitter body is awake from the start; a parked one is
    /// asleep until the step wakes it, and counts as awake already, as a new one would.
    /// </summary>
    public bool IsAwake
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Body.IsActive || wakesAfterStep == physics.StepNumber;
    }

    // Asked for both shapes of every contact in a step: the flag spares a look into the list.
    public bool IsTriggerShape(RigidBodyShape shape) => hasTriggerShapes && triggerShapes.Contains(shape);

    /// <param name="colliders">A scratch list, cleared here, that the body's colliders are gathered into.</param>
    public static BodyBinding? Create(PhysicsWorld physics, SceneObject owner, int id, List<Collider> colliders)
    {
        var rigid = owner.GetComponent<RigidBody>();
        if (rigid is { IsActiveAndEnabled: false })
        {
            rigid = null;
        }

        colliders.Clear();
        GatherColliders(owner, colliders);
        if (rigid is null && colliders.Count == 0)
        {
            return null;
        }

        var binding = (rigid is null ? physics.Parking.TakeParkedGround() : physics.Parking.TakeParked() ?? physics.Parking.TakeSpare(owner)) ?? New(physics, ground: rigid is null);
        binding.Begin(owner, rigid, id, colliders);
        return binding;
    }

    // Room made as the body is made, so that its first lands and touches do not grow its sets in mid-play.
    private static BodyBinding New(PhysicsWorld physics, bool ground)
    {
        var binding = new BodyBinding(physics, physics.JitterWorld.CreateRigidBody());
        if (ground)
        {
            physics.Ground.Lend(binding);
        }
        else
        {
            JitterInternals.MakeRoomForContacts(binding.Body);
        }

        return binding;
    }

    /// <summary>
    /// A new Jitter body, parked at once for a clone of <paramref name="template"/> still to come,
    /// with a spare shape for each of the template's colliders (resized when it comes) and room
    /// for its first contacts.
    /// </summary>
    /// <param name="colliders">A scratch list, cleared here, that the template's colliders are gathered into.</param>
    public static BodyBinding Reserve(PhysicsWorld physics, SceneObject template, List<Collider> colliders)
    {
        var binding = new BodyBinding(physics, physics.JitterWorld.CreateRigidBody()) { Removed = true, ParkedInStep = -1, parked = true };
        physics.JitterWorld.ForceSleepIsland(binding.Body.Island);
        JitterInternals.MakeRoomForContacts(binding.Body);
        colliders.Clear();
        GatherColliders(template, colliders, ofTemplate: true);
        for (var i = 0; i < colliders.Count; i++)
        {
            binding.spareShapes.Add(colliders[i].CreateShape(colliders[i].Transform.LossyScale));
        }

        return binding;
    }

    /// <summary>
    /// Takes the binding out of the world's use, its Jitter body kept: shapes off (and with them
    /// every contact and island link), and a moving body asleep at once, which clears its
    /// velocities and forces.
    /// False when the body cannot be parked; it is then left as it was.
    /// </summary>
    public bool TryPark()
    {
        if (Body.Constraints.Count > 0)
        {
            return false;
        }

        spareShapes.Clear();
        var shapes = Body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            spareShapes.Add(shapes[i]);
        }

        for (var i = spareShapes.Count - 1; i >= 0; i--)
        {
            Body.RemoveShape(spareShapes[i]!, MassInertiaUpdateMode.Preserve);
        }

        if (Rigid is not null)
        {
            physics.JitterWorld.ForceSleepIsland(Body.Island);
        }

        triggerShapes.Clear();
        hasTriggerShapes = false;
        Body.Tag = null;
        FollowsParent = false;
        AwakeStamp = 0;
        parked = true;
        return true;
    }

    private void Begin(SceneObject owner, RigidBody? rigid, int id, List<Collider> colliders)
    {
        Owner = owner;
        placement = owner.Transform;
        Rigid = rigid;
        Id = id;
        Removed = false;

        // A kept ground, and a spare made ahead, take the ids a new body and its shapes would take here.
        var renewIds = rigid is null || RenewsIds;
        RenewsIds = false;
        LeaveParking(renewIds);
        Body.Tag = this;
        var (friction, restitution) = AddShapes(colliders, renewIds);
        KeepUnusedSpares();
        Body.Friction = friction;
        Body.Restitution = restitution;
        PlaceAsOwner();
        if (rigid is not null)
        {
            rigid.Binding = this;
        }

        ApplySettings();
    }

    private void LeaveParking(bool renewIds)
    {
        if (!parked)
        {
            return;
        }

        // Placing it wakes it as the coming step begins; until then it counts as awake.
        parked = false;
        if (Rigid is not null)
        {
            wakesAfterStep = physics.StepNumber;
        }

        if (renewIds)
        {
            JitterInternals.RenewId(Body);
        }
    }

    /// <summary>Gives the body a shape for each collider, in their order; the material is the last collider's.</summary>
    private (float Friction, float Restitution) AddShapes(List<Collider> colliders, bool renewIds)
    {
        float friction = 0.2f, restitution = 0f;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var placed = ShapeFor(collider, i, renewIds);
            Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            if (collider.IsTrigger)
            {
                triggerShapes.Add(placed);
                hasTriggerShapes = true;
            }

            friction = collider.Friction;
            restitution = collider.Restitution;
        }

        return (friction, restitution);
    }

    // A collider placed off the body's centre, or turned, is wrapped in a new shape; one on it takes
    // the spare in its place from the last life, a loose shape of its kind, or a new one.
    private RigidBodyShape ShapeFor(Collider collider, int index, bool renewIds)
    {
        var ownerRotation = Owner.Transform.Rotation;
        var worldCenter = collider.Transform.TransformPoint(collider.Center);
        var localOffset = Vector3.Transform(worldCenter - Owner.Transform.Position, Quaternion.Inverse(ownerRotation));
        var localRotation = Quaternion.Inverse(ownerRotation) * collider.Transform.Rotation;
        if (localOffset.LengthSquared() > 1e-10f || !IsIdentity(localRotation))
        {
            var m = JMatrix.CreateFromQuaternion(PhysicsWorld.ToJitter(localRotation));
            return new TransformedShape(collider.CreateShape(collider.Transform.LossyScale), PhysicsWorld.ToJitter(localOffset), m);
        }

        var spare = index < spareShapes.Count ? spareShapes[index] : null;
        if (spare is not null && collider.TryReshape(spare, collider.Transform.LossyScale))
        {
            spareShapes[index] = null;
            if (renewIds)
            {
                JitterInternals.RenewId(spare);
            }

            return spare;
        }

        return physics.Parking.TakeLooseShape(collider) ?? collider.CreateShape(collider.Transform.LossyScale);
    }

    // A spare of another kind than this life needs serves some later body instead.
    private void KeepUnusedSpares()
    {
        foreach (var unused in spareShapes)
        {
            if (unused is not null)
            {
                physics.Parking.KeepLooseShape(unused);
            }
        }

        spareShapes.Clear();
    }

    private void PlaceAsOwner()
    {
        var transform = Owner.Transform;
        MoveBodyTo(transform.Position, transform.Rotation);
        syncedVersion = transform.ChainVersion;
        orientationRead = false;
    }

    /// <summary>Applies the rigid body's settings (mass, gravity, kind of motion, locks) to the Jitter body.</summary>
    public void ApplySettings()
    {
        if (Rigid is null)
        {
            Body.MotionType = MotionType.Static;
            isDynamic = false;
            return;
        }

        if (Body.Shapes.Count > 0)
        {
            Body.SetMassInertia(Rigid.Mass);
        }
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            Body.SetMassInertia(in inertia, Rigid.Mass, setAsInverse: false);
        }

        Body.MotionType = Rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = Rigid.UseGravity;
        Body.Damping = (Rigid.LinearDamping, Rigid.AngularDamping);
        Body.AllowedMotion = AllowedMotionFor(Rigid.Constraints);
        isDynamic = !Rigid.IsKinematic;
        linearlyFree = (Body.AllowedMotion & FreeLinearMotion) == FreeLinearMotion;
        if ((Rigid.Constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation)
        {
            Body.AngularVelocity = JVector.Zero;
        }

        physics.Sleep.NoteWakeByCode(this);
    }

    /// <summary>A force or a move waits for the next step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void RequestSync() => physics.QueueSync(this);

    /// <summary>The object's placement changed; a change the body itself made needs no sync back.</summary>
    public void PlacementChanged()
    {
        if (!syncingFromBody)
        {
            physics.QueueSync(this);
        }
    }

    /// <summary>Pushes a placement that game code changed, and any positional move, into the body.</summary>
    public void SyncToBody(float dt)
    {
        if (Rigid is { } rigid)
        {
            if (rigid.PendingForce != Vector3.Zero)
            {
                PushForce(rigid, dt);
            }

            if (rigid.PendingMove is not null)
            {
                MoveToPending(rigid);
            }
        }

        var transform = placement;
        var version = transform.Parent is null ? transform.Version : transform.ChainVersion;
        if (version != syncedVersion)
        {
            PushPlacement(version);
        }
    }

    /// <summary>Whether the owner's placement now hangs from a parent's.</summary>
    public bool UnderParent => placement.Parent is not null;

    // Applied here as a velocity change so it acts in this very step. A resting body is left
    // asleep: a landed body needs no simulation until something hits it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PushForce(RigidBody rigid, float dt)
    {
        if (isDynamic && IsAwake)
        {
            var change = PhysicsWorld.ToJitter(rigid.PendingForce * (dt / rigid.Mass));

            // Setting the Velocity property counts as being moved and restarts the body's sleep
            // clock, so a rock pulled onto the planet every step would never fall asleep; the raw
            // velocity does not. The property stays for bodies with locked axes, because it is
            // what clears the locked components.
            if (linearlyFree)
            {
                Body.Data.Velocity += change;
            }
            else
            {
                Body.Velocity += change;
            }
        }

        rigid.PendingForce = Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MoveToPending(RigidBody rigid)
    {
        var target = rigid.PendingMove!.Value;
        rigid.PendingMove = null;
        placement.Position = target;
        Body.SetActivationState(true);
    }

    // Jitter's position and orientation setters each make a move of their own: the contacts'
    // cache cleared, the sleep clock restarted, the inertia turned, and every shape taken out of
    // the broad phase's tree and put back with a search for its new pairs. Set one after the
    // other, the first move's work is all undone by the second; the planet's pull turns an awake
    // rock every step, and a falling crowd spent a tenth of its frames on the first moves. The
    // position goes into the body's data, and the orientation's setter makes the one move.
    private void MoveBodyTo(Vector3 position, Quaternion rotation)
    {
        Body.Data.Position = PhysicsWorld.ToJitter(position);
        Body.Orientation = PhysicsWorld.ToJitter(rotation);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PushPlacement(int version)
    {
        MoveBodyTo(placement.Position, placement.Rotation);
        syncedVersion = version;
        orientationRead = false;
    }

    /// <summary>
    /// Brings the placement the simulation produced back to the object; for the bodies Jitter
    /// holds awake, after each step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SyncFromAwakeBody()
    {
        if (!isDynamic)
        {
            return;
        }

        var transform = placement;
        ref var data = ref Body.Data;
        if (transform.Parent is not null)
        {
            syncingFromBody = true;
            transform.Position = PhysicsWorld.ToNumerics(data.Position);
            transform.Rotation = PhysicsWorld.ToNumerics(data.Orientation);
            syncingFromBody = false;
            syncedVersion = transform.ChainVersion;
            orientationRead = false;
            return;
        }

        // A body whose turn is locked keeps its orientation's bits from step to step; the object's
        // rotation, made from those same bits at the last sync and untouched since, needs no new
        // normalising.
        var turned = !orientationRead || syncedVersion != transform.Version || !SameBits(data.Orientation, lastOrientation);
        if (turned)
        {
            lastOrientation = data.Orientation;
            orientationRead = true;
        }

        transform.PlaceTopLevel(PhysicsWorld.ToNumerics(data.Position), turned, PhysicsWorld.ToNumerics(lastOrientation));
        syncedVersion = transform.Version;
    }

    private static MotionAxes AllowedMotionFor(RigidBodyConstraints constraints)
    {
        var allowed = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    private static bool SameBits(in JQuaternion a, in JQuaternion b) =>
        Unsafe.BitCast<JQuaternion, Int128>(a) == Unsafe.BitCast<JQuaternion, Int128>(b);

    // A template's objects and components are not live: the colliders its clones will have are
    // those enabled on objects set active.
    private static void GatherColliders(SceneObject current, List<Collider> into, bool ofTemplate = false)
    {
        var components = current.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && (ofTemplate ? collider.Enabled : collider.IsActiveAndEnabled))
            {
                into.Add(collider);
            }
        }

        var children = current.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A child with a rigid body of its own is a body of its own.
            var child = children[i];
            if ((ofTemplate ? child.ActiveSelf : child.ActiveInHierarchy) && child.GetComponent<RigidBody>() is null)
            {
                GatherColliders(child, into, ofTemplate);
            }
        }
    }
}
