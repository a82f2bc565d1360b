using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Jitter keeps the broad phase's candidate pairs in an open-addressing table of at least
/// 16 384 slots and walks every slot in every step to find the pairs it holds. A planet run has
/// a dozen; the walk alone cost about 25 µs a step, more than the rest of the step together, and
/// about half of a bot session's time. A new world starts with a table of
/// <see cref="StartingSlots"/> slots instead. Jitter grows it as usual (straight back to its
/// own size) once the pairs fill half of it. Where a pair sits in the table never mattered to a
/// run: its hash is seeded anew in every process, Jitter's deterministic solver orders its work
/// itself, and the world hands out collision begins in the order of its own pair keys.
/// </summary>
internal static class CandidatePairTable
{
    /// <summary>Room for 512 pairs: a crowd of 150 meteors falling at once makes about 450.</summary>
    public const int StartingSlots = 1024;

    private static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = TableField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    // Jitter's own rehash of the pairs into a table of the size given.
    private static readonly MethodInfo? ResizeMethod = TableField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    // A meteor falling among a crowd of 150 overlaps about three others' boxes; as a crowd comes
    // down onto the same sphere the overlaps grow with its size (600 make over 4 000 pairs).
    private const int PairsPerCrowdedBody = 3;
    private const int CrowdOfThreePairs = 150;

    /// <summary>
    /// Gives an empty world's table <see cref="StartingSlots"/> slots. Returns false, and leaves
    /// the world as Jitter made it, when this Jitter keeps its pairs some other way.
    /// </summary>
    public static bool Shrink(World world)
    {
        var tree = world.DynamicTree;
        if (SlotsField is null || tree.HashSetInfo.Count != 0 || TableField!.GetValue(tree) is not { } table
            || SlotsField.GetValue(table) is not Array slots || slots.Length <= StartingSlots)
        {
            return false;
        }

        // Jitter finds a slot by masking a pair's hash with the length less one, as any power of two allows.
        SlotsField.SetValue(table, Array.CreateInstance(slots.GetType().GetElementType()!, StartingSlots));
        return tree.HashSetInfo.TotalSize == StartingSlots;
    }

    /// <summary>
    /// Gives the table room for the pairs of <paramref name="bodies"/> more bodies falling at
    /// once, beside the room it has, with the pairs it holds kept: a crowd added at once would
    /// otherwise fill half of it as it falls, and Jitter would grow it in play to its own size,
    /// which the walk then pays for in every later step. False, changing nothing, when this Jitter
    /// keeps its pairs some other way.
    /// </summary>
    public static bool MakeRoom(World world, int bodies)
    {
        var tree = world.DynamicTree;
        if (SlotsField is null || ResizeMethod is null || TableField!.GetValue(tree) is not { } table)
        {
            return false;
        }

        var pairs = (long)PairsPerCrowdedBody * bodies * Math.Max(1, bodies / CrowdOfThreePairs);
        var wanted = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Min(1 << 24, tree.HashSetInfo.TotalSize + 2 * pairs));
        if (wanted > tree.HashSetInfo.TotalSize)
        {
            ResizeMethod.Invoke(table, [wanted]);
        }

        return tree.HashSetInfo.TotalSize >= wanted;
    }
}
