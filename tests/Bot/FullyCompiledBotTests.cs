using OrbitRally.Desktop.Bot;
using OrbitRally.Tests.EndToEnd;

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
}
