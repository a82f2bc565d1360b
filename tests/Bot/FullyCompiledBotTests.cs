using System.Diagnostics;
using OrbitRally.Desktop.Bot;
using OrbitRally.Tests.EndToEnd;
using OrbitRally.Tests.Persistence;
using OrbitRally.Tests.Reliability;

namespace OrbitRally.Tests.Bot;

/// <summary>The bot's command runs its session in a child compiled fully at first call; the play is the same either way.</summary>
public sealed class FullyCompiledBotTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    [Fact]
    public void The_plain_command_plays_fully_compiled_and_a_switch_already_set_is_kept()
    {
        string[] bot = ["--headless", "--bot", "--game-seconds", "90", "--seed", "5"];
        var plain = GameProcess.RunHeadless(RunTimeout, new Dictionary<string, string?> { [FullyCompiledBot.Switch] = null }, bot);
        var tiered = GameProcess.RunHeadless(RunTimeout, new Dictionary<string, string?> { [FullyCompiledBot.Switch] = "1" }, bot);

        Assert.Contains(FullyCompiledBot.LogLine, plain.Errors);
        Assert.DoesNotContain(FullyCompiledBot.LogLine, tiered.Errors);

        // One summary line, from the child alone, and the same play as in a single process.
        Assert.Single(plain.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(LongRunDeterminismTests.DeterministicFields(tiered), LongRunDeterminismTests.DeterministicFields(plain));
    }

    [Fact]
    public void Killing_the_command_outright_still_ends_its_session_with_a_summary()
    {
        using var data = new TempDirectory();
        using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "28800", "--seed", "3", "--data-dir", data.Path);
        Assert.True(game.WaitForError(FullyCompiledBot.LogLine, TimeSpan.FromSeconds(60)), "the bot never started: " + game.Errors);

        // SIGKILL leaves the parent nothing to pass on; the child hears of it from the kernel and
        // prints its summary on the output it shares, long before 28 800 s of play could end.
        game.Kill();
        var clock = Stopwatch.StartNew();
        while (game.Lines().Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(10);
        }

        Assert.Contains("\"gameSeconds\"", Assert.Single(game.Lines()));
    }
}
