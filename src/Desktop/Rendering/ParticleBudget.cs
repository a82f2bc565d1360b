namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// A level of detail for crowds of particles. Each frame adds up how much of the screen the
/// particles in view cover; while that stays under the budget every particle is drawn as it is.
/// When a crowd burns at once (a hundred meteors falling together) and the squares would cover
/// the screen several times over, the next frame draws only a share of them, the same particles
/// from frame to frame, each made more opaque so the flames and smoke keep their strength.
/// On a software renderer filling those squares is most of the frame; a graphics card is given
/// no budget.
/// </summary>
internal sealed class ParticleBudget
{
    /// <summary>
    /// Screens' worth of particle squares drawn in full. A run's few burning meteors cover about
    /// a quarter of a screen, and the car's wreck up close at most 0.93: neither is ever thinned.
    /// A crowd's worst frames on a software renderer take about a fifth less time at one screen
    /// than at one and a half, and look much the same.
    /// </summary>
    public const float DefaultScreens = 1f;

    private readonly float screens;
    private float covered;

    public ParticleBudget(float screens = DefaultScreens) => this.screens = screens;

    /// <summary>The share of particles drawn this frame: 1 until the last frame went over the budget.</summary>
    public float Share { get; private set; } = 1f;

    /// <summary>Counts a particle in view, <paramref name="screenShare"/> being its square's area over the screen's.</summary>
    public void Count(float screenShare) => covered += screenShare;

    /// <summary>Sets the share for the next frame from what this one covered, and starts counting anew.</summary>
    public void EndFrame()
    {
        Share = covered > screens ? screens / covered : 1f;
        covered = 0f;
    }

    /// <summary>
    /// Whether the particle is drawn at this frame's share. The pick depends only on the particle,
    /// so a smaller share drops particles and a larger one brings them back, without flicker.
    /// </summary>
    public bool Draws(in Particle particle) => Share >= 1f || Rank(particle) < Share;

    /// <summary>
    /// The opacity a drawn particle takes so the ones drawn carry what all of them would: added
    /// light scales with the count, a blended veil builds up as 1 − (1 − a)ⁿ.
    /// </summary>
    public float Opacity(float alpha, bool additive)
    {
        if (Share >= 1f)
        {
            return alpha;
        }

        return additive
            ? MathF.Min(1f, alpha / Share)
            : 1f - MathF.Pow(1f - Math.Clamp(alpha, 0f, 1f), 1f / Share);
    }

    // A particle's life span is drawn at random at its birth and never changes: mixed, its bits
    // give it a rank that stays the same over its life.
    private static float Rank(in Particle particle)
    {
        var bits = BitConverter.SingleToUInt32Bits(particle.Lifetime);
        bits ^= bits >> 16;
        bits *= 0x7feb352d;
        bits ^= bits >> 15;
        bits *= 0x846ca68b;
        bits ^= bits >> 16;
        return (bits >> 8) / 16777216f;
    }
}
