using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Replays;

/// <summary>The buttons that start a replay: the run just over (game over) or a planet's kept best (planet selection).</summary>
public sealed class WatchReplay : Component
{
    /// <summary>Where the viewer's BACK leads.</summary>
    public const string ReturnScene = "PlanetSelect";

    /// <summary>The planet scene whose kept best <see cref="WatchBest"/> plays.</summary>
    public string? scene;

    /// <summary>The game-over panel of the run <see cref="WatchThisRun"/> plays: BACK shows it again.</summary>
    public FinishedRunPanel? panel;

    /// <summary>Watches the run of this scene, as recorded up to now.</summary>
    public void WatchThisRun()
    {
        if (Runtime.FindFirst<ReplayDesk>() is { } desk && panel?.Run is { } run)
        {
            var snapshot = run.Snapshot();
            Runtime.Log.Log($"Watching the run just over, of {snapshot.Distance:R} m.");
            desk.Watch(panel.Outcome(snapshot));
        }
        else
        {
            Runtime.Log.Warning("This run was not recorded; there is no replay to watch.");
        }
    }

    /// <summary>Watches the kept best of <see cref="scene"/>.</summary>
    public void WatchBest()
    {
        if (scene is null || Runtime.FindFirst<ReplayDesk>()?.WatchBest(scene, ReturnScene) is null)
        {
            Runtime.Log.Warning($"No best run of {scene} to watch.");
        }
    }
}
