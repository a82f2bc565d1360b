/*
 * Supplies Jupiter's unlock row, threshold and button animation to the shared loader, which does
 * the checking and loading.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Jupiter button of the planet selection screen.</summary>
public sealed class LoadPlanetJupiter() : PlanetLoader(PlanetUnlocks.Jupiter)
{
    private readonly float ToUnlockJupiter = PlanetUnlocks.Jupiter.Threshold;

    /// <summary>
    /// Must be set before setup, which enables it if Jupiter is open.
    /// </summary>
    public PulseAnimation jupiter = null!;

    protected override float Threshold => ToUnlockJupiter;

    protected override PulseAnimation Animation => jupiter;
}
