using OrbitRally.Desktop.Host;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;
using Xunit.Abstractions;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The game's store writes, killed with SIGKILL at random moments: every acknowledged write must
/// be there at the next start. ORBIT_RALLY_CRASH_KILLS sets the number of kills (1000 for the long drill).
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int DefaultKills = 20;
    private const int SigTerm = 15;

    [Fact]
    public void Killed_at_random_moments_the_store_keeps_every_acknowledged_write()
    {
        using var data = new TempDirectory();
        var (kills, acknowledged, problems) = KillRepeatedly(data.Path, disk: null);

        output.WriteLine($"{kills} kills, {acknowledged} acknowledged writes, {problems.Count} problems");
        Assert.True(acknowledged > kills, $"only {acknowledged} writes were acknowledged in {kills} runs");
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {kills} kills:\n" + string.Join("\n", problems.Take(20)));
    }

    [TmpfsFact]
    public void Killed_while_the_disk_is_full_the_store_keeps_every_acknowledged_write()
    {
        using var disk = new SmallTmpfs(kilobytes: 16 * 1024);
        var (kills, acknowledged, problems) = KillRepeatedly(Path.Combine(disk.Path, "data"), disk);

        output.WriteLine($"{kills} kills, half of them on a full disk, {acknowledged} acknowledged writes, {problems.Count} problems");
        Assert.True(acknowledged > kills / 2, $"only {acknowledged} writes were acknowledged in {kills} runs");
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {kills} kills:\n" + string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// Starts the drill again and again on one data directory and kills it at a random moment;
    /// with a <paramref name="disk"/>, every other kill lands while that disk is full, and the
    /// disk is freed before the store is looked at.
    /// </summary>
    private static (int Kills, int Acknowledged, List<string> Problems) KillRepeatedly(string directory, SmallTmpfs? disk)
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("ORBIT_RALLY_CRASH_KILLS"), out var asked) && asked > 0 ? asked : DefaultKills;
        var random = new Random(20240611);
        var confirmed = StoreSnapshot.DrillKeys.ToDictionary(k => k, _ => (string?)null);
        var problems = new List<string>();
        var acknowledged = 0;

        for (var kill = 0; kill < kills; kill++)
        {
            using (var drill = DrillProcess.Start(directory, seed: kill))
            {
                // Most kills land mid-run; some land during start-up, while the store opens and the record loads.
                if (random.Next(5) == 0)
                {
                    Thread.Sleep(random.Next(50, 400));
                }
                else
                {
                    Assert.True(drill.WaitForLine("ready", TimeSpan.FromSeconds(30)), "the drill never got going: " + drill.Errors);

                    // Mid-run is once the writer has committed something: on a busy machine that
                    // took longer than the moments below, and too few runs had a write to keep.
                    drill.WaitForLine(l => l.StartsWith("ack ", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
                    Thread.Sleep(random.Next(0, 60));
                }

                var filler = disk is not null && kill % 2 == 0 ? disk.Fill() : null;
                var full = filler is not null;
                if (full)
                {
                    Thread.Sleep(random.Next(0, 120));
                }
                else
                {
                    Thread.Sleep(random.Next(0, 60));
                }

                drill.Kill();
                if (filler is not null)
                {
                    File.Delete(filler);
                }

                var lines = drill.Lines();
                acknowledged += lines.Count(l => l.StartsWith("ack ", StringComparison.Ordinal));
                var snapshot = StoreSnapshot.Read(directory);
                if (!snapshot.Clean)
                {
                    problems.Add($"kill {kill}: unreadable store: {snapshot.Problem} {string.Join(" | ", snapshot.Warnings)}");
                }

                foreach (var key in StoreSnapshot.DrillKeys)
                {
                    var allowed = AllowedValues(key, confirmed[key], lines);
                    if (!allowed.Contains(snapshot.Values[key]))
                    {
                        problems.Add($"kill {kill}{(full ? " (disk full)" : "")}: {key} is '{snapshot.Values[key]}', expected one of '{string.Join("', '", allowed)}'");
                    }

                    confirmed[key] = snapshot.Values[key];
                }
            }
        }

        return (kills, acknowledged, problems);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_is_refused_while_the_first_keeps_every_write()
    {
        using var data = new TempDirectory();
        using var first = DrillProcess.Start(data.Path, seed: 1);
        Assert.True(first.WaitForLine("ready", TimeSpan.FromSeconds(30)), "the first copy never got going: " + first.Errors);
        using var second = DrillProcess.Start(data.Path, seed: 2);

        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)), "the second copy hung");
        Assert.Equal(ExitCodes.AlreadyRunning, second.ExitCode);
        Assert.Contains($"Orbit Rally is already running with this data directory: {data.Path}", second.Errors);
        Assert.DoesNotContain(second.Lines(), l => l.StartsWith("try ", StringComparison.Ordinal));

        first.Signal(SigTerm);
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)), "the first copy hung");
        Assert.True(first.ExitCode == 0, $"the first copy failed with {first.ExitCode}: {first.Errors}");
        var snapshot = StoreSnapshot.Read(data.Path);
        Assert.True(snapshot.Clean, $"{snapshot.Problem} {string.Join(" | ", snapshot.Warnings)}");

        // The running copy's log is its own: the refused copy wrote nothing into it.
        var log = File.ReadAllText(Path.Combine(data.Path, "game.log"));
        Assert.DoesNotContain("already running", log);

        // An exit asked for by a signal commits everything: each key holds the first copy's last write, acknowledged.
        foreach (var key in StoreSnapshot.DrillKeys)
        {
            var lastTry = LastValue(first.Lines(), "try", key);
            Assert.Equal(lastTry, LastValue(first.Lines(), "ack", key));
            Assert.Equal(lastTry, snapshot.Values[key]);
        }
    }

    private static string? LastValue(IEnumerable<string> lines, string kind, string key) =>
        lines.Select(l => l.Split(' ')).Where(p => p.Length == 4 && p[0] == kind && p[2] == key).Select(p => p[3]).LastOrDefault();

    /// <summary>
    /// What the store may hold for a key after a run: the value of its last acknowledged write
    /// (else what the store held before the run), or any write to it numbered after that one,
    /// which the writer may have committed without the drill living to say so.
    /// </summary>
    internal static List<string?> AllowedValues(string key, string? before, IEnumerable<string> lines)
    {
        var writes = lines.Select(l => l.Split(' ')).Where(p => p.Length == 4 && p[2] == key && long.TryParse(p[1], out _)).ToList();
        var lastAck = writes.LastOrDefault(p => p[0] == "ack");
        var ackedNumber = lastAck is null ? 0 : long.Parse(lastAck[1]);
        var allowed = new List<string?> { lastAck is null ? before : lastAck[3] };
        allowed.AddRange(writes.Where(p => p[0] == "try" && long.Parse(p[1]) > ackedNumber).Select(p => p[3]));

        // A first start stores a new record before the drill writes anything.
        if (key == PreferenceKeys.Save && before is null)
        {
            allowed.Add("99/0");
        }

        return allowed;
    }
}
