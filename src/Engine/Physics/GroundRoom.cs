using Jitter2.Dynamics;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Room for the ground's contacts, lent to one fixed body at a time. Rocks come to rest on the
/// planet by the hundred, each a contact in its Jitter body's set and, once both sleep, a resting
/// pair in its binding's list; a new planet every run grew both from nothing again, in mid-play,
/// several kilobytes a run. The world makes the room once, and each run's planet takes it over
/// from the last one's, emptied by that one's removal.
/// </summary>
internal sealed class GroundRoom
{
    private readonly HashSet<Arbiter>? contacts = JitterInternals.NewContactSet();
    private readonly List<long> restingPairs = new(JitterPools.Arbiters);
    private BodyBinding? holder;

    /// <summary>Lends the room to a new fixed body, unless another one holds it (that one keeps it; this one grows its own).</summary>
    public void Lend(BodyBinding binding)
    {
        if (holder is not null || contacts is null || restingPairs.Count > 0 || !JitterInternals.LendContacts(binding.Body, contacts))
        {
            return;
        }

        binding.KeepRestingPairsIn(restingPairs);
        holder = binding;
    }

    /// <summary>Room for <paramref name="count"/> contacts and resting pairs, for a ground that is to hold a crowd.</summary>
    public void MakeRoom(int count)
    {
        contacts?.EnsureCapacity(count);
        restingPairs.EnsureCapacity(count);
    }

    /// <summary>A fixed body was removed from the world, its contacts and resting pairs with it: the room is free again.</summary>
    public void TakeBack(BodyBinding binding)
    {
        if (holder == binding)
        {
            holder = null;
        }
    }
}
