using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Mars button of the planet selection screen.</summary>
public sealed class LoadPlanetMars : PlanetLoader
{
    private readonly float ToUnlockMars = PlanetUnlocks.Mars.Threshold;

    public PulseAnimation mars = null!;

    public LoadPlanetMars()
        : base(PlanetUnlocks.Mars.PreviousBestKey, "to unlock mars you need to score 155.55m on neptune good luck!...")
    {
    }

    protected override float Threshold => ToUnlockMars;

    protected override PulseAnimation Animation => mars;
}
