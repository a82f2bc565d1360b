using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Neptune button of the planet selection screen.</summary>
public sealed class LoadPlanetNeptune : PlanetLoader
{
    private readonly float ToUnlockNeptune = PlanetUnlocks.Neptune.Threshold;

    public PulseAnimation neptune = null!;

    public LoadPlanetNeptune()
        : base(PlanetUnlocks.Neptune.PreviousBestKey, "to unlock neptune you need to  score 110.55m on moon  good luck!...")
    {
    }

    protected override float Threshold => ToUnlockNeptune;

    protected override PulseAnimation Animation => neptune;
}
