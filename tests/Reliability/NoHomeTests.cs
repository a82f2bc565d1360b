using OrbitRally.Desktop.Host;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.EndToEnd;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The real executable started with no home directory to speak of and no XDG variables: it plays
/// with its progress in memory, says so once, and leaves nothing behind in the folder it was
/// started from (a relative or empty home would otherwise put the save there).
/// </summary>
public sealed class NoHomeTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_a_home_the_game_warns_plays_in_memory_and_writes_nothing_where_it_was_started(string? home)
    {
        using var started = new TempDirectory();
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = null,
            ["XDG_STATE_HOME"] = null,
            ["XDG_CONFIG_HOME"] = null,
        };

        var (exit, output) = GameProcess.RunIn(started.Path, "", TimeSpan.FromMinutes(2), environment,
            "--headless", "--scene", "EarthPlanet", "--frames", "300");

        Assert.True(exit == ExitCodes.Ok, $"exit {exit}:\n{output}");
        Assert.Single(output.Split('\n'), line => line == "warning: " + PlayerFolders.Resolve(null, DesktopSystem.Linux, _ => null, _ => "").NowhereWarning);
        Assert.Empty(Directory.EnumerateFileSystemEntries(started.Path));
    }
}
