/*
 * Gates Venus behind the Mars record through the key, threshold and animation that PlanetLoader
 * reads.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Menus;

/// <summary>The Venus button of the planet selection screen.</summary>
public sealed class LoadPlanetVenus : PlanetLoader
{
    private readonly float ToUnlockVenus = 200.12f;

    public PulseAnimation venus = null!;

    public LoadPlanetVenus()
        : base(PreferenceKeys.BestOnMars, "to unlock venus you need to score 200.12m on mars good luck!...")
    {
    }

    protected override float Threshold => ToUnlockVenus;

    /// <summary>
    /// Used only when Venus is open at set-up; otherwise the animation keeps the scene's setting.
    /// </summary>
    protected override PulseAnimation Animation => venus;
}
