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
    private long awakeStamp;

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
                pairs.WakeRestingPairs(binding);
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
