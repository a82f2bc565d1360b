using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/games/rally", "/xdg", "/home/p", "/games/rally")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/orbit-rally")]
    [InlineData("", "/xdg", "/home/p", "/xdg/orbit-rally")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, "relative/data", "/home/p", "/home/p/.local/share/orbit-rally")]
    public void The_option_wins_then_the_xdg_data_home_then_the_home_folder(string? option, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataDirectory.Resolve(option, xdg, home));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_directory()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataDirectory.Resolve("saves"));
    }
}
