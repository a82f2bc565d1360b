using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Gameplay;

/// <summary>What opens a planet: the stored best on the planet before it must be strictly over a distance.</summary>
/// <param name="PreviousBestKey">The preference key of the best that opens the planet.</param>
/// <param name="Threshold">The distance, in metres, that best must beat.</param>
/// <param name="HelpText">What the planet's help button tells the player, spacing and all.</param>
public sealed record PlanetUnlock(string PreviousBestKey, float Threshold, string HelpText)
{
    /// <summary>True while the stored best is strictly over the threshold; NaN or a missing key stays locked. Read afresh each time.</summary>
    public bool IsOpen(IPreferences preferences) => preferences.GetFloat(PreviousBestKey) > Threshold;
}

/// <summary>
/// The unlock rule's one table, in the order the planets open (Earth is always open). Each planet
/// of <see cref="Planets"/> holds its row; the planet selection's loaders, the board on the menu,
/// the race offer and the run's "UNLOCKED!" all read it here.
/// </summary>
public static class PlanetUnlocks
{
    public static readonly PlanetUnlock Moon = new(PreferenceKeys.BestOnEarth, 75.55f, "to unlock moon you need to    score 75.55m on earth    good luck!...");
    public static readonly PlanetUnlock Neptune = new(PreferenceKeys.BestOnMoon, 110.55f, "to unlock neptune you need to  score 110.55m on moon  good luck!...");
    public static readonly PlanetUnlock Mars = new(PreferenceKeys.BestOnNeptune, 155.55f, "to unlock mars you need to score 155.55m on neptune good luck!...");
    public static readonly PlanetUnlock Venus = new(PreferenceKeys.BestOnMars, 200.12f, "to unlock venus you need to score 200.12m on mars good luck!...");
    public static readonly PlanetUnlock Jupiter = new(PreferenceKeys.BestOnVenus, 275.55f, "to unlock jupiter you need  to score 275.55m on venus  good luck!...");
}
