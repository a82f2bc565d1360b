/*
 * Gives PlanetLoader the Venus record key, the distance to beat, the help message and the button
 * animation with which it gates Jupiter.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Menus;

/// <summary>The Jupiter button of the planet selection screen.</summary>
public sealed class LoadPlanetJupiter : PlanetLoader
{
    /// <summary>
    /// The help message repeats this number as text, so change both together.
    /// </summary>
    private readonly float ToUnlockJupiter = 275.55f;

    public PulseAnimation jupiter = null!;

    public LoadPlanetJupiter()
        : base(PreferenceKeys.BestOnVenus, "to unlock jupiter you need  to score 275.55m on venus  good luck!...")
    {
    }

    protected override float Threshold => ToUnlockJupiter;

    protected override PulseAnimation Animation => jupiter;
}
