/*
 * Keeps best replays in a GameStore on a temporary folder, then closes and reopens it to check
 * that distances and file bytes return and that clearing lasts. Each check runs on a newly opened
 * store, so what it sees came from the file and not from memory.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;

namespace OrbitRally.Tests.Replays;

/// <summary>The best run of each planet in the game's database, through the store's writer.</summary>
public sealed class BestReplayStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orbit-rally-replays-").FullName;

    private GameStore Open() => GameStore.Open(folder, new DebugLog());

    /// <summary>
    /// xUnit calls this after the test method, when its using blocks have already closed the stores
    /// on this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_kept_best_survives_reopening_replaces_the_one_before_and_goes_with_a_reset()
    {
        var first = ReplayFile.Write([ReplayFileTests.SampleRun(300)], GameVersion.Current);
        var better = ReplayFile.Write([ReplayFileTests.SampleRun(900)], GameVersion.Current);
        var moon = ReplayFile.Write([new RunReplay(Planets.Moon.SceneName, 2, 3)], GameVersion.Current);
        using (var store = Open())
        {
            store.BestReplays.Keep(Planets.Mars.SceneName, 12.5f, first);
            // The second Keep for Mars must win: 40.25 replaces 12.5, while the Moon's entry stays
            // separate.
            store.BestReplays.Keep(Planets.Mars.SceneName, 40.25f, better);
            store.BestReplays.Keep(Planets.Moon.SceneName, 3f, moon);
        }

        using (var reopened = Open())
        {
            Assert.Equal(40.25f, reopened.BestReplays.Distance(Planets.Mars.SceneName));
            Assert.Equal(better, reopened.BestReplays.File(Planets.Mars.SceneName));
            Assert.Equal(moon, reopened.BestReplays.File(Planets.Moon.SceneName));
            Assert.Null(reopened.BestReplays.File(Planets.Earth.SceneName));
            // Checked only after another reopening, which shows that the removal was written too.
            reopened.BestReplays.Clear();
        }

        using var cleared = Open();
        Assert.Empty(cleared.BestReplays.Scenes);
    }
}
