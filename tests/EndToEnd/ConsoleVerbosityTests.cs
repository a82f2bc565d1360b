using System.Diagnostics;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// Started from a terminal, the game keeps its console to the warnings unless asked for more;
/// the log file keeps every line. The terminal is a real one: the game runs under script(1).
/// </summary>
[Collection(nameof(ConsoleVerbosityTests))]
public sealed class ConsoleVerbosityTests
{
    private const string OrdinaryLine = "no save file found";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_terminal_shows_warnings_alone_unless_verbose_and_the_log_file_keeps_every_line(bool verbose)
    {
        if (!OperatingSystem.IsLinux() || GameProcess.InstalledGame is not null)
        {
            return;
        }

        using var data = new TempDirectory();
        var game = $"'{GameProcess.GameAssembly()}' --headless --scene Menu --frames 30 --data-dir '{data.Path}'{(verbose ? " --verbose" : "")}";
        var start = new ProcessStartInfo("script") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-qec", "dotnet " + game, "/dev/null" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var console = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "The game did not end.");
        Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}:\n{console}{await errors}");

        Assert.Contains("warning: Initialized", console);
        Assert.Equal(verbose, console.Contains(OrdinaryLine, StringComparison.Ordinal));
        Assert.Contains(OrdinaryLine, File.ReadAllText(Path.Combine(data.Path, "game.log")));
    }
}
