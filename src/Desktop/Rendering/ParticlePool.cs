using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The live particles of one emitter, simulated in the engine's world space. A pool keeps
/// running after its emitter is gone or switched off, so the last particles fade out instead
/// of vanishing.
/// </summary>
public sealed class ParticlePool
{
    private Particle[] particles;
    private float emitDebt;

    public ParticlePool(ParticleEmitter emitter)
    {
        Emitter = emitter;
        particles = new Particle[CapacityFor(emitter)];
    }

    public ParticleEmitter Emitter { get; }

    public int LiveCount { get; private set; }

    /// <summary>Values copied from the emitter, so the look holds while the last particles fade.</summary>
    public ParticleLook Look { get; private set; }

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, LiveCount);

    /// <summary>Ages and moves the particles, and adds new ones when <paramref name="emitting"/>.</summary>
    public void Step(float dt, bool emitting, Random random)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (var i = LiveCount - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--LiveCount];
                continue;
            }

            p.Position += p.Velocity * dt;
        }

        if (!emitting)
        {
            emitDebt = 0f;
            return;
        }

        Look = ParticleLook.Of(Emitter);
        var needed = CapacityFor(Emitter);
        if (needed > particles.Length)
        {
            Array.Resize(ref particles, needed);
        }

        emitDebt += MathF.Max(0f, Emitter.Rate) * dt;
        var transform = Emitter.Transform;
        var origin = transform.Position;
        var axis = Emitter.AlongUp ? transform.Up : transform.Forward;
        var spread = Math.Clamp(Emitter.Spread, 0f, 1f);
        var lifetime = MathF.Max(0.01f, Emitter.Lifetime);
        while (emitDebt >= 1f && LiveCount < particles.Length)
        {
            emitDebt -= 1f;
            var direction = Vector3.Normalize(axis * (1f - spread) + RandomDirection(random) * spread + axis * 1e-3f);
            var speed = Emitter.Speed * (0.8f + 0.4f * (float)random.NextDouble());

            // Spread each frame's births along the frame, so a slow frame does not emit a clump.
            var head = (float)random.NextDouble() * dt;
            particles[LiveCount++] = new Particle
            {
                Position = origin + direction * speed * head,
                Velocity = direction * speed,
                Age = head,
                Lifetime = lifetime * (0.75f + 0.5f * (float)random.NextDouble()),
            };
        }

        emitDebt = MathF.Min(emitDebt, 1f);
    }

    private static int CapacityFor(ParticleEmitter emitter) =>
        (int)MathF.Ceiling(MathF.Max(0f, emitter.Rate) * MathF.Max(0.01f, emitter.Lifetime) * 1.3f) + 4;

    private static Vector3 RandomDirection(Random random)
    {
        var z = (float)random.NextDouble() * 2f - 1f;
        var angle = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }
}

/// <summary>One particle: where it is, where it goes, and how far through its life it is.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly float Progress => Age / Lifetime;
}

/// <summary>How an emitter's particles look over their life.</summary>
public readonly record struct ParticleLook(float StartSize, float EndSize, Color StartColor, Color EndColor, bool Additive)
{
    public static ParticleLook Of(ParticleEmitter e) => new(e.StartSize, e.EndSize, e.StartColor, e.EndColor, e.Additive);
}
