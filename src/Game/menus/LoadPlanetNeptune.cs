/*
 * Sets the Moon record as the gate to Neptune and leaves the checking and loading to PlanetLoader.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Menus;

/// <summary>The Neptune button of the planet selection screen.</summary>
public sealed class LoadPlanetNeptune : PlanetLoader
{
    private readonly float ToUnlockNeptune = 110.55f;

    public PulseAnimation neptune = null!;

    /// <summary>
    /// The key picks the record compared with the threshold, so key, message and threshold must
    /// change together.
    /// </summary>
    public LoadPlanetNeptune()
        : base(PreferenceKeys.BestOnMoon, "to unlock neptune you need to  score 110.55m on moon  good luck!...")
    {
    }

    protected override float Threshold => ToUnlockNeptune;

    protected override PulseAnimation Animation => neptune;
}
