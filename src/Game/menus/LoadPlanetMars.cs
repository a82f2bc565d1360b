/*
 * Ties the shared loader's open check and button animation to the Mars unlock row.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Mars button of the planet selection screen.</summary>
public sealed class LoadPlanetMars() : PlanetLoader(PlanetUnlocks.Mars)
{
    /// <summary>
    /// A stored best exactly equal to this keeps Mars locked.
    /// </summary>
    private readonly float ToUnlockMars = PlanetUnlocks.Mars.Threshold;

    public PulseAnimation mars = null!;

    protected override float Threshold => ToUnlockMars;

    protected override PulseAnimation Animation => mars;
}
