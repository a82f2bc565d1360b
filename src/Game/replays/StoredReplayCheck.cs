namespace OrbitRally.Game.Replays;

/// <summary>
/// Whether a replay kept in the store can be shelved. A file from another version stays, to be
/// exported (its run was played all the same); a damaged one, or one that is not the run its row
/// names, would only be refused again at every start and goes aside.
/// </summary>
internal static class StoredReplayCheck
{
    /// <summary>Why the replay cannot be shelved, or null when it can; <paramref name="mismatch"/> judges the runs it holds.</summary>
    public static string? Unplayable(byte[] replay, Func<IReadOnlyList<RunReplay>, string?> mismatch)
    {
        try
        {
            return mismatch(ReplayFile.Read(replay, GameVersion.Current));
        }
        catch (ReplayRefusedException refused) when (!refused.FromAnotherVersion)
        {
            return "its replay " + refused.Message;
        }
        catch (ReplayRefusedException)
        {
            return null;
        }
    }
}
