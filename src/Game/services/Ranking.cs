using System.Globalization;
using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Services;

/// <summary>
/// Sends every planet's stored best, in whole metres, to its leaderboard and starts the
/// game-services client, each time its scene starts.
/// </summary>
public sealed class Ranking : Component
{
    private int scoreOnEarth;
    private int scoreOnMoon;
    private int scoreOnNeptune;
    private int scoreOnMars;
    private int scoreOnVenus;
    private int scoreOnJupiter;
    private IGameServices? subscribedTo;

    /// <summary>Re-reads the six bests and submits them all, in the order Earth, Moon, Neptune, Mars, Venus, Jupiter.</summary>
    public void submit_score()
    {
        scoreOnEarth = Submit(PlanetBoards.Earth);
        scoreOnMoon = Submit(PlanetBoards.Moon);
        scoreOnNeptune = Submit(PlanetBoards.Neptune);
        scoreOnMars = Submit(PlanetBoards.Mars);
        scoreOnVenus = Submit(PlanetBoards.Venus);
        scoreOnJupiter = Submit(PlanetBoards.Jupiter);
    }

    protected override void OnSetUp()
    {
        submit_score();
        var services = GameServices.Client;
        subscribedTo = services;
        services.InitializationComplete += OnInitializationComplete;
        services.Initialize(enableCloudSaving: false, autoSignIn: true, autoCloudLoad: true);
    }

    protected override void OnDestroyed()
    {
        // The client outlives the scene; a handler left behind would log through a runtime it no longer belongs to.
        Unsubscribe();
    }

    private int Submit(PlanetBoard board)
    {
        var score = (int)Runtime.Preferences.GetFloat(board.Planet.BestKey);
        Runtime.Log.Log(score.ToString(CultureInfo.InvariantCulture));
        GameServices.Client.Leaderboard(board.BoardId).SubmitScore(score);
        return score;
    }

    private void OnInitializationComplete()
    {
        Unsubscribe();
        Runtime.Log.Warning("Initialized");
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.InitializationComplete -= OnInitializationComplete;
            subscribedTo = null;
        }
    }
}
