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

    [Fact]
    public void Killed_at_random_moments_the_store_keeps_every_acknowledged_write()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("ORBIT_RALLY_CRASH_KILLS"), out var asked) && asked > 0 ? asked : DefaultKills;
        using var data = new TempDirectory();
        var random = new Random(20240611);
        var confirmed = StoreSnapshot.DrillKeys.ToDictionary(k => k, _ => (string?)null);
        var problems = new List<string>();
        var acknowledged = 0;

        for (var kill = 0; kill < kills; kill++)
        {
            using (var drill = DrillProcess.Start(data.Path, seed: kill))
            {
                // Most kills land mid-run; some land during start-up, while the store opens and the record loads.
                if (random.Next(5) == 0)
                {
                    Thread.Sleep(random.Next(50, 400));
                }
                else
                {
                    Assert.True(drill.WaitForLine("ready", TimeSpan.FromSeconds(30)), "the drill never got going: " + drill.Errors);
                    Thread.Sleep(random.Next(0, 120));
                }

                drill.Kill();
                var lines = drill.Lines();
                acknowledged += lines.Count(l => l.StartsWith("ack ", StringComparison.Ordinal));
                var snapshot = StoreSnapshot.Read(data.Path);
                if (!snapshot.Clean)
                {
                    problems.Add($"kill {kill}: unreadable store: {snapshot.Problem} {string.Join(" | ", snapshot.Warnings)}");
                }

                foreach (var key in StoreSnapshot.DrillKeys)
                {
                    var allowed = AllowedValues(key, confirmed[key], lines);
                    if (!allowed.Contains(snapshot.Values[key]))
                    {
                        problems.Add($"kill {kill}: {key} is '{snapshot.Values[key]}', expected one of '{string.Join("', '", allowed)}'");
                    }

                    confirmed[key] = snapshot.Values[key];
                }
            }
        }

        output.WriteLine($"{kills} kills, {acknowledged} acknowledged writes, {problems.Count} problems");
        Assert.True(acknowledged > kills, $"only {acknowledged} writes were acknowledged in {kills} runs");
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {kills} kills:\n" + string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void Two_copies_writing_the_same_store_at_once_leave_it_consistent()
    {
        using var data = new TempDirectory();
        using var first = DrillProcess.Start(data.Path, seed: 1, frames: 3000);
        using var second = DrillProcess.Start(data.Path, seed: 2, frames: 3000);

        foreach (var copy in new[] { first, second })
        {
            Assert.True(copy.WaitForExit(TimeSpan.FromSeconds(60)), "a copy hung");
            Assert.True(copy.ExitCode == 0, $"a copy failed with {copy.ExitCode}: {copy.Errors}");
            Assert.DoesNotContain("Unhandled exception", copy.Errors);
        }

        var both = first.Lines().Concat(second.Lines()).ToList();
        Assert.Contains(both, l => l.StartsWith("ack ", StringComparison.Ordinal));
        var snapshot = StoreSnapshot.Read(data.Path);
        Assert.True(snapshot.Clean, $"{snapshot.Problem} {string.Join(" | ", snapshot.Warnings)}");

        // Each key holds what one of the copies wrote to it last.
        foreach (var key in StoreSnapshot.DrillKeys)
        {
            var lastWrites = new[] { LastAck(first.Lines(), key), LastAck(second.Lines(), key) };
            Assert.Contains(snapshot.Values[key], lastWrites);
        }
    }

    private static string? LastAck(IEnumerable<string> lines, string key) =>
        lines.Where(l => l.StartsWith($"ack {key} ", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]).LastOrDefault();

    /// <summary>
    /// What the store may hold for a key after a run: its last acknowledged value (else what the
    /// store held before the run), or the one write the run began after that and did not live to acknowledge.
    /// </summary>
    internal static List<string?> AllowedValues(string key, string? before, IEnumerable<string> lines)
    {
        var acked = before;
        string? pending = null;
        var hasPending = false;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts.Length != 3 || parts[1] != key)
            {
                continue;
            }

            if (parts[0] == "try")
            {
                pending = parts[2];
                hasPending = true;
            }
            else if (parts[0] == "ack")
            {
                acked = parts[2];
                hasPending = false;
            }
        }

        var allowed = new List<string?> { acked };
        if (hasPending)
        {
            allowed.Add(pending);
        }

        // A first start stores a new record before the drill writes anything.
        if (key == PreferenceKeys.Save && before is null)
        {
            allowed.Add("99/0");
        }

        return allowed;
    }
}
