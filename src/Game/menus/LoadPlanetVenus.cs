/*
 * Lets the shared loader decide from the Venus unlock row whether this planet loads.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Venus button of the planet selection screen.</summary>
public sealed class LoadPlanetVenus() : PlanetLoader(PlanetUnlocks.Venus)
{
    /// <summary>
    /// Comes from the same row as the base's best-distance key, so the two match.
    /// </summary>
    private readonly float ToUnlockVenus = PlanetUnlocks.Venus.Threshold;

    public PulseAnimation venus = null!;

    protected override float Threshold => ToUnlockVenus;

    protected override PulseAnimation Animation => venus;
}
