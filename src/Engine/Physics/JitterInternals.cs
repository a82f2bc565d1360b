using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// The one place the engine reaches past Jitter2's public surface. Everything here is pinned to
/// the Jitter2 this engine is built with (see <see cref="CheckedVersion"/>); a field that a later
/// Jitter2 renames is skipped quietly, at the cost of growth in mid-play or of bodies not kept,
/// and named in <see cref="MissingMembers"/>, which a test holds empty.
///
/// What Jitter2 sizes through its public calls, the engine sizes that way: the spent-contact
/// store is filled with <see cref="World.GetOrCreateArbiter"/> and world removals, a thread's
/// contact search is warmed with <see cref="NarrowPhase.Collision"/>, and renewed ids come from
/// <see cref="World.RequestId()"/> (see <see cref="JitterPools"/>). What is left, and why:
/// <list type="bullet">
/// <item>The candidate-pair table: Jitter makes it with 16 384 slots and walks every slot each
/// step, which alone cost more than the rest of a planet run's step; it has no public size.</item>
/// <item>The working lists (the solver's sorted contacts, the islands' stretches, their map and
/// spare islands, the broad phase's moved shapes and spare nodes, the island search's queues),
/// a body's sets of contacts and of bodies it touches, and an island's set of bodies: all grow
/// the first time they hold more than ever, in mid-run, and Jitter offers no way to size them.</item>
/// <item>The ground's contact set, lent from one planet to the next so a new planet does not grow
/// it from nothing: a body's set is a private field.</item>
/// <item>The read-only ids of a kept body and its shapes: Jitter's deterministic solver orders
/// contacts by shape ids, so a kept body must take the ids a new one would take, or a seeded run
/// plays differently; the ids are set once, as Jitter makes a body.</item>
/// </list>
/// </summary>
internal static class JitterInternals
{
    /// <summary>The Jitter2 release every member named here was checked against.</summary>
    public const string CheckedVersion = "2.13.0";

    /// <summary>Room for 512 pairs: a crowd of 150 meteors falling at once makes about 450.</summary>
    public const int StartingPairSlots = 1024;

    /// <summary>Contacts a body made ahead of time has room for: the planet and a rock or two.</summary>
    private const int FirstContacts = 4;

    /// <summary>
    /// Bodies an island has room for once a crowd is on its way: the rocks of a landed crowd of
    /// 600 lie touching in heaps of up to nine.
    /// </summary>
    public const int CrowdIslandBodies = 16;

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

    // An island's set of bodies: empty from the start, it grows as touching bodies' islands are
    // merged into it, and an island kept spare keeps the room it had.
    private static readonly FieldInfo? IslandBodiesField = typeof(World).Assembly.GetType("Jitter2.Collision.Island")?.GetField("InternalBodies", Inside);

    // The broad phase's list of shapes that moved in a step, and its tree's spare nodes (a shape
    // that moves far, or goes, hands its node back).
    private static readonly FieldInfo? MovedProxiesField = typeof(DynamicTree).GetField("movedProxies", Inside);
    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", Inside);

    // The broad phase's candidate pairs, an open-addressing table, and its array of slots.
    private static readonly FieldInfo? PairTableField = typeof(DynamicTree).GetField("potentialPairs", Inside);
    private static readonly FieldInfo? PairSlotsField = PairTableField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    // The table's own rehash of its pairs into a table of the size given.
    private static readonly MethodInfo? PairTableResize = PairTableField?.FieldType.GetMethod("Resize", Inside, [typeof(int)]);

    // The searches that split an island when two bodies part: each thread makes its own lists at its first search.
    private static readonly PropertyInfo?[] IslandSearchLists = IslandHelperLists("LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight");

    private static readonly FieldInfo? BodyIdField = typeof(JRigidBody).GetField(nameof(JRigidBody.RigidBodyId), BindingFlags.Instance | BindingFlags.Public);
    private static readonly FieldInfo? ShapeIdField = typeof(Shape).GetField(nameof(Shape.ShapeId), BindingFlags.Instance | BindingFlags.Public);

    /// <summary>The Jitter2 release this process runs with (its assembly version stays at 2.0 across releases).</summary>
    public static string? RunningVersion =>
        typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];

    /// <summary>The Jitter members named here that this Jitter lacks: none for the Jitter it is built with.</summary>
    public static IReadOnlyList<string> MissingMembers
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
            AddIfMissing(missing, IslandBodiesField, "Island.InternalBodies");
            AddIfMissing(missing, SleepingIslandsField, "World.inactivateIslands");
            AddIfMissing(missing, BrokenContactsField, "World.brokenArbiters");
            AddIfMissing(missing, RetiredContactsField, "World.retiredArbiters");
            AddIfMissing(missing, DispatchedContactsField, "World.dispatchArbiters");
            AddIfMissing(missing, DeferredContactsField, "World.deferredArbiters");
            AddIfMissing(missing, MovedProxiesField, "DynamicTree.movedProxies");
            AddIfMissing(missing, FreeNodesField, "DynamicTree.freeNodes");
            AddIfMissing(missing, PairTableField, "DynamicTree.potentialPairs");
            AddIfMissing(missing, PairSlotsField, "PairHashSet.Slots");
            AddIfMissing(missing, PairTableResize, "PairHashSet.Resize");
            AddIfMissing(missing, BodyIdField, "RigidBody.RigidBodyId");
            AddIfMissing(missing, ShapeIdField, "Shape.ShapeId");
            foreach (var search in IslandSearchLists)
            {
                AddIfMissing(missing, search, "IslandHelper's search lists");
            }

            return missing;
        }
    }

    /// <summary>
    /// Gives an empty world's candidate-pair table <see cref="StartingPairSlots"/> slots. Jitter
    /// grows it as usual (straight back to its own size) once the pairs fill half of it. Where a
    /// pair sits in the table never mattered to a run: its hash is seeded anew in every process,
    /// Jitter's deterministic solver orders its work itself, and the world hands out collision
    /// begins in the order of its own pair keys. Returns false, and leaves the world as Jitter
    /// made it, when this Jitter keeps its pairs some other way.
    /// </summary>
    public static bool ShrinkCandidatePairs(World world)
    {
        var tree = world.DynamicTree;
        if (PairSlotsField is null || tree.HashSetInfo.Count != 0 || PairTableField!.GetValue(tree) is not { } table
            || PairSlotsField.GetValue(table) is not Array slots || slots.Length <= StartingPairSlots)
        {
            return false;
        }

        // Jitter finds a slot by masking a pair's hash with the length less one, as any power of two allows.
        PairSlotsField.SetValue(table, Array.CreateInstance(slots.GetType().GetElementType()!, StartingPairSlots));
        return tree.HashSetInfo.TotalSize == StartingPairSlots;
    }

    /// <summary>
    /// Gives the world's working lists room for a planet run of <paramref name="bodies"/> (a crowded
    /// one), and this thread's island search its lists.
    /// </summary>
    public static void MakeRoomInWorkingLists(World world, int bodies)
    {
        var contacts = JitterPools.ContactsFor(bodies);
        EnsureCapacity(SortedContactsField?.GetValue(world), contacts);
        EnsureCapacity(IslandRangesField?.GetValue(world), bodies);
        EnsureCapacity(HandleToIslandField?.GetValue(world), bodies);
        EnsureCapacity(IslandPoolField?.GetValue(world), bodies);
        EnsureCapacity(SleepingIslandsField?.GetValue(world), bodies);
        EnsureCapacity(BrokenContactsField?.GetValue(world), contacts);
        EnsureCapacity(RetiredContactsField?.GetValue(world), contacts);
        EnsureCapacity(DispatchedContactsField?.GetValue(world), contacts);
        EnsureCapacity(DeferredContactsField?.GetValue(world), contacts);
        EnsureCapacity(MovedProxiesField?.GetValue(world.DynamicTree), bodies);
        EnsureCapacity(FreeNodesField?.GetValue(world.DynamicTree), 2 * bodies);

        // Asked for here, this thread's lists are made now, as Jitter's first search would make them.
        foreach (var search in IslandSearchLists)
        {
            EnsureCapacity(search?.GetValue(null), bodies);
        }
    }

    /// <summary>
    /// Gives the candidate-pair table room for the pairs of <paramref name="bodies"/> more bodies
    /// falling at once, beside the room it has, with the pairs it holds kept: a crowd added at once
    /// would otherwise fill half of it as it falls, and Jitter would grow it in play. A meteor
    /// falling among 150 overlaps about three others' boxes; as a crowd comes down onto the same
    /// sphere the overlaps grow with its size (600 make over 4 000 pairs). False, changing
    /// nothing, when this Jitter keeps its pairs some other way.
    /// </summary>
    public static bool GrowCandidatePairs(World world, int bodies)
    {
        const int pairsPerBody = 3, crowdOfThreePairs = 150;
        var tree = world.DynamicTree;
        if (PairTableResize is null || PairTableField!.GetValue(tree) is not { } table)
        {
            return false;
        }

        var pairs = (long)pairsPerBody * bodies * Math.Max(1, bodies / crowdOfThreePairs);
        var wanted = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Min(1 << 24, tree.HashSetInfo.TotalSize + 2 * pairs));
        if (wanted > tree.HashSetInfo.TotalSize)
        {
            PairTableResize.Invoke(table, [wanted]);
        }

        return tree.HashSetInfo.TotalSize >= wanted;
    }

    /// <summary>
    /// Gives every island of the world, in use or kept spare, room for <paramref name="bodies"/>
    /// bodies. A crowd's rocks come to rest against each other and their islands merge; each
    /// island set that holds more bodies than ever before grew in mid-play (192 bytes the first
    /// time past three). Growing a set keeps the order it hands its bodies out in.
    /// </summary>
    public static void MakeRoomInIslands(World world, int bodies)
    {
        if (IslandBodiesField is null)
        {
            return;
        }

        foreach (var island in world.Islands)
        {
            EnsureCapacity(IslandBodiesField.GetValue(island), bodies);
        }

        if (IslandPoolField?.GetValue(world) is System.Collections.IEnumerable spare)
        {
            foreach (var island in spare)
            {
                EnsureCapacity(IslandBodiesField.GetValue(island), bodies);
            }
        }
    }

    /// <summary>Gives a new body's sets of contacts and touching bodies room for their first few.</summary>
    public static void MakeRoomForContacts(JRigidBody body)
    {
        EnsureCapacity(ContactsField?.GetValue(body), FirstContacts);
        EnsureCapacity(ConnectionsField?.GetValue(body), FirstContacts);
    }

    /// <summary>A body's set of contacts with room for every contact the world keeps ahead; null when this Jitter keeps them some other way.</summary>
    public static HashSet<Arbiter>? NewContactSet() => ContactsField is null ? null : new HashSet<Arbiter>(JitterPools.Arbiters);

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

    // Every list, set and bag of Jitter's has this call (its own bag keeps it to itself); what is
    // not there is left alone.
    private static void EnsureCapacity(object? collection, int count) =>
        collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
            ?.Invoke(collection, [count]);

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
}
