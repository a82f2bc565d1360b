using System.Text.Json.Nodes;
using OrbitRally.Tests.EndToEnd;

namespace OrbitRally.Tests.Bot;

/// <summary>
/// An hour of bot play, four games at once in their own processes: a seeded run that drifts
/// apart only after minutes (a contact solved in another order) shows up here and nowhere shorter.
/// </summary>
// Its games are processes of their own: it runs beside the in-process tests, not among them.
[Collection(nameof(LongRunDeterminismTests))]
public sealed class LongRunDeterminismTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(6);

    [Fact]
    public async Task Four_concurrent_hours_of_the_same_seed_agree_on_every_field()
    {
        var games = Enumerable.Range(0, 4)
            .Select(_ => Task.Run(() => GameProcess.RunHeadless(RunTimeout, "--headless", "--bot", "--game-seconds", "3600", "--seed", "7")))
            .ToArray();
        var results = await Task.WhenAll(games);

        var tallies = results.Select(DeterministicFields).ToArray();
        Assert.Contains("\"runs\"", tallies[0]);
        Assert.All(tallies, t => Assert.Equal(tallies[0], t));
    }

    /// <summary>The summary line without its timing, which differs from run to run by nature.</summary>
    internal static string DeterministicFields((int Exit, string Output, string Errors) game)
    {
        Assert.True(game.Exit == 0, $"exit {game.Exit}\n{game.Output}\n{game.Errors}");
        var summary = JsonNode.Parse(game.Output.Trim())!.AsObject();
        summary.Remove("timing");
        return summary.ToJsonString();
    }
}
