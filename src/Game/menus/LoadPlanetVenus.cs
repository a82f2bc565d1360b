using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Venus button of the planet selection screen.</summary>
public sealed class LoadPlanetVenus : PlanetLoader
{
    private readonly float ToUnlockVenus = PlanetUnlocks.Venus.Threshold;

    public PulseAnimation venus = null!;

    public LoadPlanetVenus()
        : base(PlanetUnlocks.Venus.PreviousBestKey, "to unlock venus you need to score 200.12m on mars good luck!...")
    {
    }

    protected override float Threshold => ToUnlockVenus;

    protected override PulseAnimation Animation => venus;
}
