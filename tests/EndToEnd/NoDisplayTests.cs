using OrbitRally.Desktop.Host;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A window start where no X server answers (none set, or the one named is gone) ends with one
/// line and its own exit code; left to the graphics library, it dies inside the OpenGL set-up.
/// </summary>
public sealed class NoDisplayTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("a display no server holds", ":")]
    [InlineData("no display at all", null)]
    public void A_window_start_with_no_display_says_so_in_one_line_and_exits_with_its_code(string what, string? display)
    {
        var work = Directory.CreateTempSubdirectory("orbit-rally-no-display-");
        try
        {
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display is null ? null : display + UnservedDisplayNumber() };
            var (exit, output) = GameProcess.Run(":0", RunTimeout, environment, "--scene", "Menu", "--data-dir", work.FullName);

            Assert.True(exit == ExitCodes.NoDisplay, $"{what}: exit {exit}\n{output}");
            Assert.Single(output.Split('\n'), line => line.Contains("The window could not be opened", StringComparison.Ordinal));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static int UnservedDisplayNumber() =>
        Enumerable.Range(400, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
}
