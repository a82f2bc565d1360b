/*
 * Runs the game as a separate process to record a bot session and play it back, and to refuse a
 * damaged file. The recording test compares the deterministic fields of the two printed summaries;
 * the refusal test looks at exit code, output and error text. Replay files live in a temporary
 * folder that is removed after each test.
 */
using System.Text.Json.Nodes;
using OrbitRally.Game.Replays;
using OrbitRally.Tests.Bot;
using OrbitRally.Tests.EndToEnd;

namespace OrbitRally.Tests.Replays;

/// <summary>Recording a bot session and playing the file back, through the real executable.</summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// Applies to each process separately, so one seed, which plays and then replays, may take up
    /// to twice this.
    /// </summary>
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(4);

    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("orbit-replay-");

    public void Dispose() => work.Delete(recursive: true);

    [Fact]
    public async Task A_recorded_bot_session_replays_to_the_same_summary_for_several_seeds()
    {
        var seeds = new[] { 3, 7, 11 };
        // Seeds run side by side, each writing a file named after its seed so they do not collide;
        // within a seed the replay waits for the recording it reads.
        var checks = seeds.Select(seed => Task.Run(() =>
        {
            var file = Path.Combine(work.FullName, $"seed{seed}.orrp");
            var played = GameProcess.RunHeadless(RunTimeout, "--headless", "--bot", "--seed", $"{seed}", "--game-seconds", "600", "--record", file);
            var replayed = GameProcess.RunHeadless(RunTimeout, "--headless", "--replay", file);
            return (Seed: seed, Played: LongRunDeterminismTests.DeterministicFields(played), Replayed: LongRunDeterminismTests.DeterministicFields(replayed), Bytes: new FileInfo(file).Length);
        })).ToArray();

        foreach (var check in await Task.WhenAll(checks))
        {
            Assert.Equal(check.Played, check.Replayed);
            // With at least two runs the record spans a restart, so the equality above covers more
            // than a single drive.
            Assert.True(JsonNode.Parse(check.Played)!["runs"]!.GetValue<int>() >= 2, $"seed {check.Seed}: {check.Played}");
            // Ten minutes of play, the ghost's path included, well under 100 KB.
            Assert.InRange(check.Bytes, 1, 50_000);
        }
    }

    [Fact]
    public void A_damaged_replay_is_refused_with_one_line_and_exit_code_2()
    {
        var file = Path.Combine(work.FullName, "run.orrp");
        var bytes = ReplayFile.Write([ReplayFileTests.SampleRun()], GameVersion.Current);
        // Flips one bit of the middle byte and leaves the length alone, so the damage shows only
        // in the content.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(file, bytes);

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, "--headless", "--replay", file);

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        // Dropping empty entries ignores the newline that ends the message, so only real lines
        // count.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is damaged", line);
        Assert.Contains(file, line);
    }
}
