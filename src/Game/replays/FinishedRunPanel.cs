using OrbitRally.Engine.Core;
using OrbitRally.Game.Scenes.Feedback;
using OrbitRally.Game.Services;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The game-over panel's account of its run: which run it is (the one its scene recorded, or the
/// one of a panel shown again after its replay) and what the panel shows of it, so that a replay
/// started from it can lead back to the same panel.
/// </summary>
public sealed class FinishedRunPanel : Component
{
    public RecordCelebration? celebration;
    public adManager? chest;

    /// <summary>The camera the planet is seen through behind the panel.</summary>
    public SceneObject? view;

    public string bestKey = "";

    /// <summary>The run's HUD behind the panel.</summary>
    public HudLines? hud;

    /// <summary>What this panel was built again from, after its run's replay; null on the run's own panel.</summary>
    public RunOutcome? shownAgain;

    /// <summary>The run this panel is the end of, or null when it was not recorded.</summary>
    public RunReplay? Run => shownAgain?.Run ?? Runtime.FindFirst<RunRecorder>()?.Recording;

    /// <summary>The panel as it stands now, for <paramref name="run"/>: the chest as the player has left it.</summary>
    public RunOutcome Outcome(RunReplay run)
    {
        var grant = chest?.Granted;
        var offered = grant is not null || chest?.chestClosed is { ActiveSelf: true };
        if (shownAgain is { } again)
        {
            return again with { Run = run, ChestOffered = offered, ChestGrant = grant };
        }

        var pose = view?.Transform;
        return new RunOutcome(
            run,
            Runtime.Preferences.GetFloat(bestKey),
            celebration?.SetNewBest ?? false,
            celebration?.Unlocked ?? false,
            offered,
            grant,
            pose?.Position ?? default,
            pose?.Rotation ?? System.Numerics.Quaternion.Identity,
            hud?.Read());
    }
}
