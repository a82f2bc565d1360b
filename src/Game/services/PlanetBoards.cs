using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Services;

/// <summary>One planet's leaderboard: the stored best it reads, its board, and what opens the planet.</summary>
/// <param name="Unlock">What opens the planet; null for one always open.</param>
internal sealed record PlanetBoard(string Planet, string BestKey, string BoardId, PlanetUnlock? Unlock);

/// <summary>
/// The six planets in the order their scores are submitted, with the board each best goes to.
/// </summary>
internal static class PlanetBoards
{
    public static readonly PlanetBoard Earth = new("Earth", PreferenceKeys.BestOnEarth, "HighScoreEarth", null);
    public static readonly PlanetBoard Moon = new("Moon", PreferenceKeys.BestOnMoon, "HighScoreMoon", PlanetUnlocks.Moon);
    public static readonly PlanetBoard Neptune = new("Neptune", PreferenceKeys.BestOnNeptune, "HighScoreNeptune", PlanetUnlocks.Neptune);
    public static readonly PlanetBoard Mars = new("Mars", PreferenceKeys.BestOnMars, "HighScoreMars", PlanetUnlocks.Mars);
    public static readonly PlanetBoard Venus = new("Venus", PreferenceKeys.BestOnVenus, "HighScoreVenus", PlanetUnlocks.Venus);
    public static readonly PlanetBoard Jupiter = new("Jupiter", PreferenceKeys.BestOnJupiter, "HighScoreJupiter", PlanetUnlocks.Jupiter);

    public static readonly PlanetBoard[] All = [Earth, Moon, Neptune, Mars, Venus, Jupiter];
}
