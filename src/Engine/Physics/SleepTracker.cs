using Jitter2;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Brings the placements of Jitter's awake bodies back to their objects after each step, and
/// tells the runtime which bodies fell asleep (their idle-while-resting steps are left out) and
/// which woke. Only awake bodies are looked at: hundreds of rocks lie asleep on a planet.
/// </summary>
internal sealed class SleepTracker
{
    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly TouchingPairs pairs;
    private List<BodyBinding> awake = new(PhysicsWorld.ExpectedBodies);
    private List<BodyBinding> awakeBefore = new(PhysicsWorld.ExpectedBodies);
    // Stamps count from 1: 0 is a body no sweep saw awake (new, or parked since).
    private long awakeStamp = 1;

    /// <summary>Room for <paramref name="bodies"/> awake at once.</summary>
    public void MakeRoom(int bodies)
    {
        awake.EnsureCapacity(bodies);
        awakeBefore.EnsureCapacity(bodies);
    }

    public SleepTracker(GameRuntime runtime, World world, TouchingPairs pairs)
    {
        this.runtime = runtime;
        this.world = world;
        this.pairs = pairs;
    }

    public void SyncAwakeFromBodies()
    {
        var before = awakeStamp++;
        (awakeBefore, awake) = (awake, awakeBefore);
        awake.Clear();
        var stillAwake = 0;
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.Tag is not BodyBinding binding)
            {
                continue;
            }

            binding.SyncFromAwakeBody();
            // No body has a resting pair while none rests (a crowd still falling); a body's list is
            // another object to fetch, for each of them.
            if (pairs.AnyResting && binding.RestingPairs.Count > 0)
            {
                pairs.WakeRestingPairs(binding);
            }

            if (binding.Rigid is not null)
            {
                // Only the sweep before stamped its awake bodies with its own stamp.
                stillAwake += binding.AwakeStamp == before ? 1 : 0;
                binding.AwakeStamp = awakeStamp;
                awake.Add(binding);
                if (binding.Resting)
                {
                    SetResting(binding, false);
                }
            }
        }

        // Awake after the step before and not now: the body fell asleep in this step. While a
        // crowd falls every one of them is still awake, and none needs looking at again.
        if (stillAwake == awakeBefore.Count)
        {
            return;
        }

        foreach (var binding in awakeBefore)
        {
            if (binding.AwakeStamp != awakeStamp && !binding.Removed && !binding.Body.IsActive)
            {
                SetResting(binding, true);
            }
        }
    }

    /// <summary>Game code may wake a body between steps (a new velocity): its steps come back at once.</summary>
    public void NoteWakeByCode(BodyBinding binding)
    {
        if (binding.Resting && !binding.Removed && binding.IsAwake)
        {
            SetResting(binding, false);
        }
    }

    /// <summary>A binding going away no longer rests.</summary>
    public void NoteRemoved(BodyBinding binding)
    {
        if (binding.Resting)
        {
            SetResting(binding, false);
        }
    }

    private void SetResting(BodyBinding binding, bool resting)
    {
        binding.Resting = resting;
        runtime.SetBodyResting(binding.Owner, resting);
    }
}
