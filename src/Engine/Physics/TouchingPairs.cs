using System.Runtime.InteropServices;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Turns the contacts Jitter reports in each step into one collision-begin per pair of objects:
/// a pair that touched in the step before gets none, and a pair whose bodies both rest is set
/// aside, out of the per-step pass, until one of its bodies wakes.
/// </summary>
internal sealed class TouchingPairs
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<int, BodyBinding> bindingsById = new(PhysicsWorld.ExpectedBodies);
    private readonly List<TouchingPair> touching = new(PhysicsWorld.ExpectedBodies);
    private readonly Dictionary<long, int> touchingIndex = new(PhysicsWorld.ExpectedBodies);
    private readonly Dictionary<long, TouchingPair> restingPairs = new(PhysicsWorld.ExpectedBodies);
    private readonly List<long> beginPairs = new(PhysicsWorld.ExpectedBodies);

    public TouchingPairs(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Room for <paramref name="bodies"/> bodies and <paramref name="count"/> pairs touching at once.</summary>
    public void MakeRoom(int bodies, int count)
    {
        bindingsById.EnsureCapacity(bodies);
        touching.EnsureCapacity(count);
        touchingIndex.EnsureCapacity(count);
        restingPairs.EnsureCapacity(count);
        beginPairs.EnsureCapacity(count);
    }

    /// <summary>Some pair is set aside while both of its bodies rest; every body's resting pairs are among these.</summary>
    public bool AnyResting => restingPairs.Count > 0;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>A new binding's pairs can be told from now on.</summary>
    public void Track(BodyBinding binding) => bindingsById[binding.Id] = binding;

    /// <summary>A removed binding's resting pairs end with it; their keys never come back, since ids are not reused.</summary>
    public void Forget(BodyBinding binding)
    {
        bindingsById.Remove(binding.Id);
        foreach (var key in binding.RestingPairs)
        {
            if (restingPairs.Remove(key, out var pair))
            {
                OtherParty(pair, binding).RestingPairs.Remove(key);
            }
        }

        binding.RestingPairs.Clear();
    }

    /// <summary>Sorts this step's contacts, <paramref name="seen"/>, into pairs that began, go on, or parted.</summary>
    public void Collect(List<long> seen, long stepNumber)
    {
        beginPairs.Clear();
        foreach (var key in seen)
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
    public void WakeRestingPairs(BodyBinding binding)
    {
        // The list shrinks as each pair leaves it.
        while (binding.RestingPairs.Count > 0)
        {
            ReturnToTouching(binding.RestingPairs[^1]);
        }
    }

    /// <summary>Hands each pair that began touching in this step to both of its objects.</summary>
    public void DispatchBegins()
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

    private void ReturnToTouching(long key)
    {
        restingPairs.Remove(key, out var pair);
        pair.A.RestingPairs.Remove(key);
        pair.B.RestingPairs.Remove(key);
        touchingIndex[key] = touching.Count;
        touching.Add(pair);
    }

    private static BodyBinding OtherParty(in TouchingPair pair, BodyBinding one) => pair.A == one ? pair.B : pair.A;

    private bool TryPair(long key, out BodyBinding a, out BodyBinding b)
    {
        var found = bindingsById.TryGetValue((int)(key >> 32), out a!) & bindingsById.TryGetValue((int)(key & 0xffffffff), out b!);
        return found && !a.Removed && !b.Removed;
    }

    /// <summary>Two objects' bodies in contact, and the last step in which Jitter reported them.</summary>
    private struct TouchingPair(long key, BodyBinding a, BodyBinding b, long seenInStep)
    {
        public readonly long Key = key;
        public readonly BodyBinding A = a;
        public readonly BodyBinding B = b;
        public long SeenInStep = seenInStep;
    }
}
