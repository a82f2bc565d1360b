using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Room Jitter would otherwise take in the middle of a run. It keeps spent contacts (arbiters)
/// for later use and makes a new one when it has none spare, each time more rocks touch at once
/// than ever before; a new world fills that store up front, through Jitter's own calls, with
/// contacts made between two bodies that are then removed. Jitter's general contact search (a
/// box against a sphere, the car against a rock) makes its working room on a thread the first
/// time it runs there: about 35 KB, once, in the middle of a session. A new world runs one search
/// on its thread as it is made instead. Jitter's working lists, a body's sets of contacts and of
/// bodies it touches, grow the first time they hold more than ever; Jitter offers no way to size
/// them, so the few that a run fills are given room here through their fields, and go without
/// if this Jitter keeps them some other way (<see cref="MissingFields"/> names those).
/// </summary>
internal static class JitterPools
{
    /// <summary>More than the contacts of a crowd of 150 meteors on a planet.</summary>
    public const int Arbiters = 512;

    // Keys of shapes no body has: the ids Jitter hands out count up from one.
    private const ulong NoShape = ulong.MaxValue - 1;

    /// <summary>Contacts a body made ahead of time has room for: the planet and a rock or two.</summary>
    private const int FirstContacts = 4;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;

    // A body's contacts, and the bodies it touches (the links its island is made of): both start
    // empty and take room at the first.
    private static readonly FieldInfo? ContactsField = typeof(JRigidBody).GetField("InternalContacts", Inside);
    private static readonly FieldInfo? ConnectionsField = typeof(JRigidBody).GetField("InternalConnections", Inside);

    // The step's contacts in the order the deterministic solver works through them, and its islands' stretches of that order.
    private static readonly FieldInfo? SortedContactsField = typeof(World).GetField("sortedContacts", Inside);
    private static readonly FieldInfo? IslandRangesField = typeof(World).GetField("islandRanges", Inside);

    // The deterministic solver's map from an island to its stretch, and the spare islands: both
    // grow the first time more islands are awake at once than ever before.
    private static readonly FieldInfo? HandleToIslandField = typeof(World).GetField("handleToIsland", Inside);
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", Inside);

    // What a step hands on to later in the step: islands falling asleep (a crowd landing together
    // sleeps together), contacts parted or retired, contacts made on another thread.
    private static readonly FieldInfo? SleepingIslandsField = typeof(World).GetField("inactivateIslands", Inside);
    private static readonly FieldInfo? BrokenContactsField = typeof(World).GetField("brokenArbiters", Inside);
    private static readonly FieldInfo? RetiredContactsField = typeof(World).GetField("retiredArbiters", Inside);
    private static readonly FieldInfo? DispatchedContactsField = typeof(World).GetField("dispatchArbiters", Inside);
    private static readonly FieldInfo? DeferredContactsField = typeof(World).GetField("deferredArbiters", Inside);

    // The broad phase's list of shapes that moved in a step, and its tree's spare nodes (a shape
    // that moves far, or goes, hands its node back).
    private static readonly FieldInfo? MovedProxiesField = typeof(DynamicTree).GetField("movedProxies", Inside);
    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", Inside);

    // The searches that split an island when two bodies part: each thread makes its own lists at its first search.
    private static readonly PropertyInfo?[] IslandSearchLists = IslandHelperLists("LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight");

    private static readonly FieldInfo? BodyIdField = typeof(JRigidBody).GetField(nameof(JRigidBody.RigidBodyId), BindingFlags.Instance | BindingFlags.Public);
    private static readonly FieldInfo? ShapeIdField = typeof(Shape).GetField(nameof(Shape.ShapeId), BindingFlags.Instance | BindingFlags.Public);

    /// <summary>The Jitter fields this engine gives room through that this Jitter lacks: none for the Jitter it is built with.</summary>
    public static IReadOnlyList<string> MissingFields
    {
        get
        {
            var missing = new List<string>();
            AddIfMissing(missing, ContactsField, "RigidBody.InternalContacts");
            AddIfMissing(missing, ConnectionsField, "RigidBody.InternalConnections");
            AddIfMissing(missing, SortedContactsField, "World.sortedContacts");
            AddIfMissing(missing, IslandRangesField, "World.islandRanges");
            AddIfMissing(missing, HandleToIslandField, "World.handleToIsland");
            AddIfMissing(missing, IslandPoolField, "World.islandPool");
            AddIfMissing(missing, SleepingIslandsField, "World.inactivateIslands");
            AddIfMissing(missing, BrokenContactsField, "World.brokenArbiters");
            AddIfMissing(missing, RetiredContactsField, "World.retiredArbiters");
            AddIfMissing(missing, DispatchedContactsField, "World.dispatchArbiters");
            AddIfMissing(missing, DeferredContactsField, "World.deferredArbiters");
            AddIfMissing(missing, MovedProxiesField, "DynamicTree.movedProxies");
            AddIfMissing(missing, FreeNodesField, "DynamicTree.freeNodes");
            AddIfMissing(missing, BodyIdField, "RigidBody.RigidBodyId");
            AddIfMissing(missing, ShapeIdField, "Shape.ShapeId");
            foreach (var search in IslandSearchLists)
            {
                AddIfMissing(missing, search, "IslandHelper's search lists");
            }

            return missing;
        }
    }

    public static void Fill(World world)
    {
        KeepSpentContacts(world, Arbiters);
        SearchOnce();
        MakeRoomInWorkingLists(world, PhysicsWorld.ExpectedBodies);
    }

    /// <summary>The same room, and spent contacts, for a world that is to hold <paramref name="bodies"/> (more than it was made for).</summary>
    public static void MakeRoom(World world, int bodies)
    {
        // All at once, so the world's table of contacts takes room for them all too.
        KeepSpentContacts(world, ContactsFor(bodies));
        MakeRoomInWorkingLists(world, bodies);
    }

    /// <summary>
    /// The contacts a world of <paramref name="bodies"/> keeps ahead: <see cref="Arbiters"/> for the
    /// bodies a world is made for, and two for each body past them (a rock in a landed crowd
    /// touches the ground and a neighbour or two).
    /// </summary>
    public static int ContactsFor(int bodies) => Arbiters + 2 * Math.Max(0, bodies - PhysicsWorld.ExpectedBodies);

    // Removing a body removes its contacts, and Jitter keeps them for later use.
    private static void KeepSpentContacts(World world, int count)
    {
        var a = world.CreateRigidBody();
        var b = world.CreateRigidBody();
        for (var i = 0; i < count; i++)
        {
            world.GetOrCreateArbiter(NoShape, NoShape - 1 - (ulong)i, a, b, out _);
        }

        world.Remove(a);
        world.Remove(b);
    }

    /// <summary>Gives a new body's sets of contacts and touching bodies room for their first few.</summary>
    public static void MakeRoomForContacts(JRigidBody body)
    {
        EnsureCapacity(ContactsField?.GetValue(body), FirstContacts);
        EnsureCapacity(ConnectionsField?.GetValue(body), FirstContacts);
        EnsureCapacity(IslandBodiesField?.GetValue(body.Island), 16);
    }

    private static readonly FieldInfo? IslandBodiesField = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Inside);

    /// <summary>A body's set of contacts with room for every contact the world keeps ahead; null when this Jitter keeps them some other way.</summary>
    public static HashSet<Arbiter>? NewContactSet() => ContactsField is null ? null : new HashSet<Arbiter>(Arbiters);

    /// <summary>
    /// Puts <paramref name="contacts"/> in place of a body's own set (Jitter reads the field
    /// each time). False, changing nothing, unless both are empty and compare alike.
    /// </summary>
    public static bool LendContacts(JRigidBody body, HashSet<Arbiter> contacts)
    {
        if (ContactsField?.GetValue(body) is not HashSet<Arbiter> own || own.Count > 0 || contacts.Count > 0 || !own.Comparer.Equals(contacts.Comparer))
        {
            return false;
        }

        ContactsField.SetValue(body, contacts);
        return true;
    }

    private static void MakeRoomInWorkingLists(World world, int bodies)
    {
        EnsureCapacity(SortedContactsField?.GetValue(world), ContactsFor(bodies));
        EnsureCapacity(IslandRangesField?.GetValue(world), bodies);
        EnsureCapacity(HandleToIslandField?.GetValue(world), bodies);
        EnsureCapacity(IslandPoolField?.GetValue(world), bodies);
        EnsureCapacity(SleepingIslandsField?.GetValue(world), bodies);
        EnsureCapacity(BrokenContactsField?.GetValue(world), ContactsFor(bodies));
        EnsureCapacity(RetiredContactsField?.GetValue(world), ContactsFor(bodies));
        EnsureCapacity(DispatchedContactsField?.GetValue(world), ContactsFor(bodies));
        EnsureCapacity(DeferredContactsField?.GetValue(world), ContactsFor(bodies));
        EnsureCapacity(MovedProxiesField?.GetValue(world.DynamicTree), bodies);
        EnsureCapacity(FreeNodesField?.GetValue(world.DynamicTree), 2 * bodies);

        // Asked for here, this thread's lists are made now, as Jitter's first search would make them.
        foreach (var search in IslandSearchLists)
        {
            EnsureCapacity(search?.GetValue(null), bodies);
        }
    }

    // Every list, set and bag of Jitter's has this call (its own bag keeps it to itself); what is
    // not there is left alone.
    private static void EnsureCapacity(object? collection, int count) =>
        collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
            ?.Invoke(collection, [count]);

    /// <summary>
    /// Whether a kept body and its shapes can take new ids (<see cref="RenewId(JRigidBody)"/>);
    /// without that, a body is kept only where its old ids do no harm.
    /// </summary>
    public static bool CanRenewIds { get; } = BodyIdField is not null && ShapeIdField is not null;

    /// <summary>
    /// Gives a kept body the next of Jitter's ids, as a new body made at this point would take it.
    /// Jitter's ids count up across bodies and shapes, and its deterministic solver orders
    /// contacts by their shapes' ids: a run's new planet comes after every rock made before it,
    /// and a kept one must too, or a seeded run plays differently. Only when <see cref="CanRenewIds"/>.
    /// </summary>
    public static void RenewId(JRigidBody body) => IdOf(body) = World.RequestId();

    /// <summary>The same for a kept shape, at the point where a new one would be made.</summary>
    public static void RenewId(Shape shape) => IdOf(shape) = World.RequestId();

    // Both ids are read-only fields, set by Jitter once as it makes the body or shape.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong IdOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong IdOf(Shape shape);

    private static PropertyInfo?[] IslandHelperLists(params string[] names)
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        return Array.ConvertAll(names, name => helper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic));
    }

    private static void AddIfMissing(List<string> missing, MemberInfo? field, string name)
    {
        if (field is null && !missing.Contains(name))
        {
            missing.Add(name);
        }
    }

    // Two overlapping spheres: the search's first run on this thread makes its room, later ones none.
    private static void SearchOnce()
    {
        var one = new SphereShape(0.5f);
        var other = new SphereShape(0.5f);
        var turn = JQuaternion.Identity;
        NarrowPhase.Collision(one, other, turn, turn, JVector.Zero, new JVector(0.1f, 0f, 0f), out _, out _, out _, out _);
    }
}
