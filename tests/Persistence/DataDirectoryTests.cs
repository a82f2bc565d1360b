/*
 * Checks which folder is picked for saved data, given an option and the values of XDG_DATA_HOME
 * and HOME, with a dictionary in place of the process environment.
 */
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

public class DataDirectoryTests
{
    /// <summary>
    /// An empty or relative environment value counts as unset: with XDG_DATA_HOME at
    /// "relative/data" the answer falls through to /home/p/.local/share/orbit-rally.
    /// </summary>
    [Theory]
    [InlineData("/games/rally", "/xdg", "/home/p", "/games/rally")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/orbit-rally")]
    [InlineData("", "/xdg", "/home/p", "/xdg/orbit-rally")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, "relative/data", "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, "/xdg", null, "/xdg/orbit-rally")]
    // No place at all: never the working directory.
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "", null)]
    [InlineData(null, "", "relative/home", null)]
    [InlineData("/games/rally", null, null, "/games/rally")]
    public void The_option_wins_then_the_xdg_data_home_then_the_home_folder_else_none(string? option, string? xdg, string? home, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(option, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_directory()
    {
        // No environment lookup is passed here; a relative option is made absolute against the
        // current directory.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataDirectory.Resolve("saves"));
    }
}
