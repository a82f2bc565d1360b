/*
 * Supplies the shared replay table with the names, key conversion and replay check for runs keyed
 * by scene, compared ordinally, so names differing only in case are separate keys.
 */
namespace OrbitRally.Game.Replays;

/// <summary>The best run of each planet, keyed by the planet scene's name, in the table <c>best_replay(scene, …)</c>.</summary>
public sealed class BestReplayTable() : ReplayShelfTable<string>(StringComparer.Ordinal), IBestReplays
{
    protected override string TableName => "best_replay";

    protected override string KeyColumn => "scene";

    protected override string NoKeyReason => "its planet is not named";

    public IReadOnlyList<string> Scenes => KeptKeys.ToList();

    protected override string StoredKey(string scene) => scene;

    protected override bool TryReadKey(object stored, out string scene)
    {
        // A stored value that is not a string leaves an empty name and returns false, so use the
        // name only on true.
        scene = stored as string ?? "";
        return stored is string;
    }

    /// <summary>
    /// Null from the lambda accepts the replay: it must hold exactly one run, and that run's scene
    /// must equal the key.
    /// </summary>
    protected override string? Refusal(string scene, double distance, byte[] replay) =>
        StoredReplayCheck.Unplayable(replay, runs => runs is [var run] && run.Scene == scene ? null : $"its replay holds {runs.Count} runs, not the one run of {scene}");
}
