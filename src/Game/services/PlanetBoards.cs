using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Services;

/// <summary>One planet's leaderboard: the stored best it reads, its board, and what opens the planet.</summary>
/// <param name="UnlockKey">The best that must pass <paramref name="UnlockThreshold"/> to open the planet; null for one always open.</param>
internal sealed record PlanetBoard(string Planet, string BestKey, string BoardId, string? UnlockKey, float UnlockThreshold);

/// <summary>
/// The six planets in the order their scores are submitted. The key names live here alone, so
/// the game's shared key catalogue can replace them in one place.
/// </summary>
internal static class PlanetBoards
{
    public static readonly PlanetBoard Earth = new("Earth", "BestOnEarth", "HighScoreEarth", null, 0f);
    public static readonly PlanetBoard Moon = new("Moon", "BestOnMoon", "HighScoreMoon", PlanetUnlocks.Moon.PreviousBestKey, PlanetUnlocks.Moon.Threshold);
    public static readonly PlanetBoard Neptune = new("Neptune", "BestOnNeptune", "HighScoreNeptune", PlanetUnlocks.Neptune.PreviousBestKey, PlanetUnlocks.Neptune.Threshold);
    public static readonly PlanetBoard Mars = new("Mars", "BestOnMars", "HighScoreMars", PlanetUnlocks.Mars.PreviousBestKey, PlanetUnlocks.Mars.Threshold);
    public static readonly PlanetBoard Venus = new("Venus", "BestOnVenus", "HighScoreVenus", PlanetUnlocks.Venus.PreviousBestKey, PlanetUnlocks.Venus.Threshold);
    public static readonly PlanetBoard Jupiter = new("Jupiter", "BestOnJupiter", "HighScoreJupiter", PlanetUnlocks.Jupiter.PreviousBestKey, PlanetUnlocks.Jupiter.Threshold);

    public static readonly PlanetBoard[] All = [Earth, Moon, Neptune, Mars, Venus, Jupiter];
}
