using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>The Moon button of the planet selection screen.</summary>
public sealed class LoadPlanetMoon : PlanetLoader
{
    private readonly float ToUnlockMoon = PlanetUnlocks.Moon.Threshold;

    public PulseAnimation moonButton = null!;

    public LoadPlanetMoon()
        : base(PlanetUnlocks.Moon.PreviousBestKey, "to unlock moon you need to    score 75.55m on earth    good luck!...")
    {
    }

    protected override float Threshold => ToUnlockMoon;

    protected override PulseAnimation Animation => moonButton;
}
