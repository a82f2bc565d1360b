/*
 * Gives the shared loader the Moon's unlock row, the distance to beat and the animation to enable.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Moon button of the planet selection screen.</summary>
public sealed class LoadPlanetMoon() : PlanetLoader(PlanetUnlocks.Moon)
{
    private readonly float ToUnlockMoon = PlanetUnlocks.Moon.Threshold;

    public PulseAnimation moonButton = null!;

    /// <summary>
    /// Compared with the stored best again on every load request.
    /// </summary>
    protected override float Threshold => ToUnlockMoon;

    protected override PulseAnimation Animation => moonButton;
}
