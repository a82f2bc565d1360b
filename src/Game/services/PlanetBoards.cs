using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Services;

/// <summary>One planet's leaderboard: the planet, whose stored best it submits, and the board's id.</summary>
internal sealed record PlanetBoard(PlanetInfo Planet, string BoardId);

/// <summary>
/// The six planets in the order their scores are submitted, with the board each best goes to.
/// </summary>
internal static class PlanetBoards
{
    public static readonly PlanetBoard Earth = new(Planets.Earth, "HighScoreEarth");
    public static readonly PlanetBoard Moon = new(Planets.Moon, "HighScoreMoon");
    public static readonly PlanetBoard Neptune = new(Planets.Neptune, "HighScoreNeptune");
    public static readonly PlanetBoard Mars = new(Planets.Mars, "HighScoreMars");
    public static readonly PlanetBoard Venus = new(Planets.Venus, "HighScoreVenus");
    public static readonly PlanetBoard Jupiter = new(Planets.Jupiter, "HighScoreJupiter");

    public static readonly PlanetBoard[] All = [Earth, Moon, Neptune, Mars, Venus, Jupiter];
}
