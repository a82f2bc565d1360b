using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The particles of every emitter, simulated by the host on game time. An emitter that is
/// switched off, inactive or destroyed stops emitting, and its pool lives on until its last
/// particles have faded; but particles belong to their scene, so when the scene that made
/// them is left they go with it, fading or not.
/// </summary>
public sealed class ParticleSystem
{
    private readonly Dictionary<ParticleEmitter, ParticlePool> pools = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<ParticleEmitter> finished = new();
    private readonly HashSet<ParticleEmitter> emittingNow = new();

    // The host's own generator: particles must never use up the game's random numbers.
    private readonly Random random = new(11);

    // The dictionary's own collection: the renderer walks it twice a frame, and through an
    // interface each walk would box its enumerator.
    public Dictionary<ParticleEmitter, ParticlePool>.ValueCollection Pools => pools.Values;

    public int LiveParticles
    {
        get
        {
            var total = 0;
            foreach (var pool in pools.Values)
            {
                total += pool.LiveCount;
            }

            return total;
        }
    }

    /// <summary>Advances every pool by the frame's game time.</summary>
    public void Step(GameRuntime runtime)
    {
        var dt = runtime.Time.FrameDeltaTime;
        runtime.FindAll(emitters);
        emittingNow.Clear();
        foreach (var emitter in emitters)
        {
            if (!emitter.Enabled)
            {
                continue;
            }

            emittingNow.Add(emitter);
            if (!pools.ContainsKey(emitter))
            {
                pools.Add(emitter, new ParticlePool(emitter));
            }
        }

        finished.Clear();
        foreach (var (emitter, pool) in pools)
        {
            if (emitter.Object.Scene is not { IsLive: true })
            {
                finished.Add(emitter);
                continue;
            }

            pool.Step(dt, emittingNow.Contains(emitter), random);
            if (pool.LiveCount == 0 && !emittingNow.Contains(emitter))
            {
                finished.Add(emitter);
            }
        }

        foreach (var emitter in finished)
        {
            pools.Remove(emitter);
        }
    }
}
