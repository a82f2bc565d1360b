using System.Numerics;

namespace OrbitRally.Engine.Maths;

/// <summary>The engine's source of randomness; seeded, so a run can be repeated exactly.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) => random = new Random(seed);

    public GameRandom() => random = new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A point uniformly distributed over the surface of the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        // Uniform in z and in the angle around z gives a uniform spread over the surface.
        var z = (float)(random.NextDouble() * 2.0 - 1.0);
        var angle = (float)(random.NextDouble() * Math.PI * 2.0);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = PortableMath.SinCos(angle);
        return new Vector3(r * cos, r * sin, z);
    }

    /// <summary>A whole number in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    public double NextDouble() => random.NextDouble();
}
