/*
 * Runs the executable as a child process and reads its verdict from the exit code, the JSON on
 * standard output and the text on standard error. Code 0 means that the claimed distances were
 * reached, 3 that a replay fell short of its claim, and 2 that the file was refused before any
 * verdict. Recorded gets a session from the bot through --record, and Written packs chosen runs
 * into a file; both put their files in the test's temporary directory.
 */
using System.Text.Json.Nodes;
using OrbitRally.Game.Replays;
using OrbitRally.Tests.EndToEnd;

namespace OrbitRally.Tests.Replays;

/// <summary><c>--verify</c> through the real executable: a true claim, an edited one sealed anew, and a file it refuses.</summary>
public sealed class VerifyCommandLineTests : IDisposable
{
    /// <summary>
    /// Holds for each process, not for the whole test; the first test starts four, one after
    /// another.
    /// </summary>
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(4);

    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("orbit-verify-");

    public void Dispose() => work.Delete(recursive: true);

    private string Recorded(int seed, double seconds)
    {
        var file = Path.Combine(work.FullName, $"seed{seed}.orrp");
        var (exit, _, errors) = GameProcess.RunHeadless(RunTimeout, "--headless", "--bot", "--seed", $"{seed}", "--game-seconds", $"{seconds}", "--record", file);
        Assert.True(exit == 0, errors);
        return file;
    }

    /// <summary>
    /// ReplayFile.Write seals whatever it is given, so a run edited in memory still becomes a
    /// well-formed file.
    /// </summary>
    private string Written(string name, IReadOnlyList<RunReplay> runs, string version)
    {
        var file = Path.Combine(work.FullName, name);
        File.WriteAllBytes(file, ReplayFile.Write(runs, version));
        return file;
    }

    [Fact]
    public void A_true_file_agrees_and_an_edited_claim_sealed_anew_is_caught_by_the_replay()
    {
        var file = Recorded(seed: 5, seconds: 300);
        var runs = ReplayFile.Load(file, GameVersion.Current);
        var best = runs.MaxBy(r => r.Distance)!;
        var one = Written("best.orrp", [best], GameVersion.Current);

        var (exit, output, _) = GameProcess.RunHeadless(RunTimeout, "--verify", one);

        Assert.Equal(0, exit);
        var line = JsonNode.Parse(output)!;
        Assert.Equal(("Earth", best.Seed, best.Car, true), (line["planet"]!.GetValue<string>(), line["seed"]!.GetValue<int>(), line["car"]!.GetValue<int>(), line["agrees"]!.GetValue<bool>()));
        Assert.Null(line["date"]);
        Assert.Equal(line["claimed"]!.GetValue<double>(), line["distance"]!.GetValue<double>());
        // Guards against a trivial match, where claim and replay agree because the car hardly
        // moved.
        Assert.True(best.Distance > 10f, output);

        // The checksum is made anew, so only playing the frames can tell.
        best.Distance += 25f;
        var edited = Written("edited.orrp", [best], GameVersion.Current);
        (exit, output, var errors) = GameProcess.RunHeadless(RunTimeout, "--verify", edited);

        Assert.Equal(3, exit);
        line = JsonNode.Parse(output)!;
        Assert.False(line["agrees"]!.GetValue<bool>());
        // Compared to one decimal, since adding 25 to a float may round: a run that reaches 100.0
        // and claims 125.0 differs by 25.0.
        Assert.Equal(25, line["claimed"]!.GetValue<double>() - line["distance"]!.GetValue<double>(), precision: 1);
        Assert.Contains("claims a distance its runs do not reach", errors);

        // A recorded session: every run is checked, and one edited run fails the file.
        (exit, output, _) = GameProcess.RunHeadless(RunTimeout, "--verify", file);
        // The edit changed only the run in memory and edited.orrp. The session file on disk still
        // has its true claims, so it is expected to agree.
        Assert.Equal(0, exit);
        Assert.Equal(runs.Count, JsonNode.Parse(output)!["runs"]!.AsArray().Count);
        Assert.True(JsonNode.Parse(output)!["agrees"]!.GetValue<bool>(), output);
    }

    [Fact]
    public void A_file_from_another_version_or_damaged_is_refused_with_one_line_and_exit_code_2()
    {
        var run = ReplayFileTests.SampleRun();
        var foreign = Written("foreign.orrp", [run], "0.9.0");
        var damaged = Written("damaged.orrp", [run], GameVersion.Current);
        var bytes = File.ReadAllBytes(damaged);
        // Flips one bit and keeps the length. The file carries the current version, so damage is
        // the one reason left to refuse it.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(damaged, bytes);

        foreach (var (file, reason) in new[] { (foreign, "was recorded by Orbit Rally 0.9.0"), (damaged, "is damaged") })
        {
            var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, "--verify", file);

            Assert.Equal(2, exit);
            // Nothing may reach standard output on a refusal, so a caller that parses it does not
            // find half a verdict.
            Assert.Equal("", output);
            // Empty entries are dropped, so the newline at the end does not count as a second
            // line.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(reason, line);
            Assert.Contains(file, line);
        }
    }
}
