/*
 * Plugs Neptune's unlock row, threshold and pulse into the loading and locking rules of the base
 * class.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Neptune button of the planet selection screen.</summary>
public sealed class LoadPlanetNeptune() : PlanetLoader(PlanetUnlocks.Neptune)
{
    private readonly float ToUnlockNeptune = PlanetUnlocks.Neptune.Threshold;

    /// <summary>
    /// Setup leaves this as the scene set it while Neptune is locked.
    /// </summary>
    public PulseAnimation neptune = null!;

    protected override float Threshold => ToUnlockNeptune;

    protected override PulseAnimation Animation => neptune;
}
