/*
 * Checks the order in which the log's path is chosen, using a lookup function in place of the real
 * environment so that the machine running the tests has no influence. Empty and relative
 * directories count as unset.
 */
using OrbitRally.Desktop;

namespace OrbitRally.Tests.Desktop;

public sealed class LogLocationTests
{
    [Theory]
    [InlineData("/data", "/state", "/home/p", "/data/game.log")]
    [InlineData(null, "/state", "/home/p", "/state/orbit-rally/game.log")]
    [InlineData(null, null, "/home/p", "/home/p/.local/state/orbit-rally/game.log")]
    [InlineData(null, "", "/home/p", "/home/p/.local/state/orbit-rally/game.log")]
    [InlineData(null, "relative/state", "/home/p", "/home/p/.local/state/orbit-rally/game.log")]
    [InlineData(null, "/state", null, "/state/orbit-rally/game.log")]
    [InlineData("/data", null, null, "/data/game.log")]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "", null)]
    [InlineData(null, null, "relative/home", null)]
    public void The_log_goes_to_the_data_directory_else_the_state_directory_else_nowhere(string? dataDir, string? stateHome, string? home, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = stateHome, ["HOME"] = home };

        // GetValueOrDefault gives null for a name the dictionary lacks, so asking for another
        // variable reads as unset and does not throw.
        Assert.Equal(expected, LogLocation.Resolve(dataDir, name => environment.GetValueOrDefault(name)));
    }
}
