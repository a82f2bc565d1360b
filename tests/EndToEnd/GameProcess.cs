using System.Diagnostics;
using System.Text;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>Runs the built game executable on a display and collects what it prints.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(5);

    public static (int Exit, string Output) Run(string display, TimeSpan timeout, params string[] args) =>
        Run(display, timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs the game with <paramref name="environment"/> added to its environment (a null value removes the variable).</summary>
    public static (int Exit, string Output) Run(string display, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunIn(null, display, timeout, environment, args);

    /// <summary>Runs the game in <paramref name="workingDirectory"/> (the test's own when null).</summary>
    public static (int Exit, string Output) RunIn(string? workingDirectory, string display, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = GameStart(args);
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        // The test's own environment comes last: a sound test names the sound server it records.
        DisplayServer.Apply(start, display);
        Add(start, environment);
        return Run(start, timeout);
    }

    /// <summary>Runs a headless game, which needs no display; only its standard output is returned.</summary>
    public static (int Exit, string Output, string Errors) RunHeadless(TimeSpan timeout, params string[] args) =>
        RunHeadless(timeout, new Dictionary<string, string?>(), args);

    /// <summary>The same with <paramref name="environment"/> added to the game's environment (a null value removes the variable).</summary>
    public static (int Exit, string Output, string Errors) RunHeadless(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = GameStart(args);
        Add(start, environment);
        start.Environment.Remove("DISPLAY");
        using var process = new Process { StartInfo = start };
        process.Start();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"'{string.Join(' ', args)}' did not finish within {timeout.TotalSeconds} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the game in a window on <paramref name="display"/> and leaves it running; the caller ends it.</summary>
    public static (Process Process, GameOutput Output) StartWindow(string display, params string[] args) =>
        StartWindow(display, new Dictionary<string, string?>(), args);

    /// <summary>The same with <paramref name="environment"/> added to the game's environment (a null value removes the variable).</summary>
    public static (Process Process, GameOutput Output) StartWindow(string display, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = EndsWithTheTests(GameStart(args));
        DisplayServer.Apply(start, display);
        Add(start, environment);
        var output = new GameOutput();
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => output.Add(e.Data);
        process.ErrorDataReceived += (_, e) => output.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    /// <summary>
    /// The same command run through <c>setpriv --pdeathsig KILL</c>, where the machine has it: a
    /// test kills its game in a finally, but a test host that crashes or is killed runs no finally,
    /// and its window games would go on drawing unseen for hours. setpriv becomes the game (same
    /// process, so signals a test sends reach the game itself), and the kernel kills it when the
    /// thread that started it ends; window tests start their game on the test's own thread and
    /// end it there.
    /// </summary>
    private static ProcessStartInfo EndsWithTheTests(ProcessStartInfo game)
    {
        if (SystemPath.Find("setpriv") is not { } setpriv)
        {
            return game;
        }

        var start = new ProcessStartInfo(setpriv) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = game.WorkingDirectory };
        foreach (var a in new[] { "--pdeathsig", "KILL", "--", game.FileName }.Concat(game.ArgumentList))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Clear();
        foreach (var (name, value) in game.Environment)
        {
            start.Environment[name] = value;
        }

        return start;
    }

    /// <summary>Adds <c>--seed 1</c> to a game's command that gives no seed of its own.</summary>
    public static void AddTestSeed(ProcessStartInfo start)
    {
        if (!start.ArgumentList.Contains("--seed"))
        {
            start.ArgumentList.Add("--seed");
            start.ArgumentList.Add("1");
        }
    }

    /// <summary>Runs the game in a window with no <c>--seed</c>, so it draws its own as a player's launch does.</summary>
    public static (int Exit, string Output) RunUnseeded(string display, TimeSpan timeout, params string[] args)
    {
        var start = GameStart(args, seeded: false);
        DisplayServer.Apply(start, display);
        return Run(start, timeout);
    }

    /// <summary>
    /// The game's command. Unless told otherwise, a test's game meets the same sky at every start
    /// (<c>--seed 1</c> where the test gives none), since a window left to itself draws a new seed.
    /// </summary>
    private static ProcessStartInfo GameStart(string[] args, bool seeded = true)
    {
        var installed = InstalledGame;
        var start = new ProcessStartInfo(installed ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (installed is not null)
        {
            WithoutDotnet(start);
        }
        else
        {
            start.ArgumentList.Add(GameAssembly());
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (seeded)
        {
            AddTestSeed(start);
        }

        return start;
    }

    /// <summary>
    /// An installed game to run instead of the one built next to the tests (the release checks
    /// point it at a package's launcher), or null.
    /// </summary>
    public static string? InstalledGame => Environment.GetEnvironmentVariable("ORBIT_RALLY_GAME") is { Length: > 0 } path ? path : null;

    private static void Add(ProcessStartInfo start, IReadOnlyDictionary<string, string?> environment)
    {
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
    }

    /// <summary>An installed game must start on a machine with no .NET: it gets no dotnet on its PATH and no DOTNET_ROOT.</summary>
    private static void WithoutDotnet(ProcessStartInfo start)
    {
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_ROOT", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        var path = start.Environment.TryGetValue("PATH", out var value) ? value ?? "" : "";
        start.Environment["PATH"] = string.Join(Path.PathSeparator, path.Split(Path.PathSeparator).Where(dir => dir.Length > 0 && !File.Exists(Path.Combine(dir, "dotnet"))));
    }

    /// <summary>The built game next to this test build (same configuration), built first if it is missing.</summary>
    internal static string GameAssembly()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory);
        var root = testOutput;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "OrbitRally.slnx")))
        {
            root = root.Parent;
        }

        Assert.True(root is not null, $"No repository root above {AppContext.BaseDirectory}.");
        var configuration = testOutput.Parent!.Name;
        var game = Path.Combine(root!.FullName, "src", "Desktop", "bin", configuration, testOutput.Name, "OrbitRally.dll");
        if (!File.Exists(game))
        {
            var build = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root.FullName };
            foreach (var a in new[] { "build", "src/Desktop", "-c", configuration })
            {
                build.ArgumentList.Add(a);
            }

            var (exit, output) = Run(build, BuildTimeout);
            Assert.True(exit == 0 && File.Exists(game), $"Building the game failed:\n{output}");
        }

        return game;
    }

    private static (int Exit, string Output) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        var output = new GameOutput();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => output.Add(e.Data);
        process.ErrorDataReceived += (_, e) => output.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"'{start.FileName} {string.Join(' ', start.ArgumentList)}' did not finish within {timeout.TotalSeconds} s:\n{output}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.ToString());
    }

}

/// <summary>
/// What a running game has printed so far. Its lines arrive on the process's reader threads
/// while a test reads them: a bare StringBuilder read mid-append threw "Index was out of range".
/// </summary>
internal sealed class GameOutput
{
    private readonly StringBuilder text = new();

    public void Add(string? line)
    {
        if (line is not null)
        {
            lock (text)
            {
                text.AppendLine(line);
            }
        }
    }

    public override string ToString()
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
