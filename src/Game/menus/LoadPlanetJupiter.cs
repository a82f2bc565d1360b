using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Jupiter button of the planet selection screen.</summary>
public sealed class LoadPlanetJupiter : PlanetLoader
{
    private readonly float ToUnlockJupiter = PlanetUnlocks.Jupiter.Threshold;

    public PulseAnimation jupiter = null!;

    public LoadPlanetJupiter()
        : base(PlanetUnlocks.Jupiter.PreviousBestKey, "to unlock jupiter you need  to score 275.55m on venus  good luck!...")
    {
    }

    protected override float Threshold => ToUnlockJupiter;

    protected override PulseAnimation Animation => jupiter;
}
