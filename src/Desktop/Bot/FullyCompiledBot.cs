using System.Diagnostics;
using System.Runtime.InteropServices;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop.Bot;

/// <summary>
/// The bot plays minutes of game time in a second or two, and under the runtime's tiered
/// compilation most of that second passes before its hot code is compiled fully: the compiler
/// waits for the program to stop meeting new methods, and a bot meets new ones for minutes of
/// game time, so the first minutes ran at a fifth of the steady speed. Compiling each method fully
/// at its first call suits a bot best, but would slow the window's first frames of a planet (its
/// start compiles more, and more slowly), and the runtime takes the setting only when a process
/// starts. So a bot session starts itself again once, as a child with tiered compilation off,
/// and passes on the child's output (inherited), the signals that end a game and its exit code.
/// </summary>
internal static class FullyCompiledBot
{
    /// <summary>The runtime's own switch; a value already set (by the child, or by the person starting the bot) is kept.</summary>
    public const string Switch = "DOTNET_TieredCompilation";

    /// <summary>What a bot session playing with the switch off logs first.</summary>
    public const string LogLine = "The bot plays with tiered compilation off: each method is compiled fully at its first call.";

    private const int SigTerm = 15;
    private const int PrSetPdeathsig = 1;

    // The parent's process id, as the parent gives it to the child.
    private const string ParentVariable = "ORBIT_RALLY_BOT_PARENT";

    /// <summary>True when this bot session (or a verification, which replays minutes as fast) should run in a fully compiled child instead.</summary>
    public static bool Wanted(HostOptions options) =>
        (options.Bot || options.VerifyPath is not null) && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Environment.GetEnvironmentVariable(Switch) is null;

    /// <summary>Runs the session in the child and returns its exit code; null when no child could start (the session then runs here).</summary>
    public static int? Run(IReadOnlyList<string> arguments)
    {
        if (Environment.ProcessPath is not { } host)
        {
            return null;
        }

        var info = new ProcessStartInfo(host) { UseShellExecute = false };

        // Started as "dotnet OrbitRally.dll", the child needs the assembly named again; the app host needs nothing.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(typeof(FullyCompiledBot).Assembly.Location);
        }

        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment[Switch] = "0";
        info.Environment[ParentVariable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Process child;
        try
        {
            child = Process.Start(info)!;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }

        using (child)
        {
            var forwarding = ExitSignals.Handled().Select(signal => Forward(signal.Signal, signal.Number, child)).ToList();
            child.WaitForExit();
            forwarding.ForEach(registration => registration.Dispose());
            return child.ExitCode;
        }
    }

    /// <summary>
    /// In the child: says so, and sets a few spare cores compiling the engine, the game and Jitter
    /// ahead. Compiled fully, a method costs the bot's own thread several times a quick compile,
    /// and its first game-minute spent a third of its time in the compiler.
    /// </summary>
    public static void PrepareChild(DebugLog log)
    {
        if (Environment.GetEnvironmentVariable(Switch) != "0")
        {
            return;
        }

        // Should the parent be killed outright (it forwards every signal it can catch), the
        // session still ends as on SIGTERM instead of playing on unseen for minutes. Asked for
        // before the first line, so whoever waits for that line and then kills the parent is
        // sure the child hears of it.
        if (OperatingSystem.IsLinux())
        {
            _ = SetParentDeathSignal(PrSetPdeathsig, SigTerm);

            // A parent killed before the request was made sends nothing: the child has been handed on already.
            if (Environment.GetEnvironmentVariable(ParentVariable) is { } parent && parent != GetParentId().ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                _ = Kill(Environment.ProcessId, SigTerm);
            }
        }

        log.Log(LogLine);

        var threads = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        AheadCompiler.CompileInBackground([typeof(GameRuntime).Assembly, typeof(Jitter2.World).Assembly, typeof(GameScenes).Assembly], threads);
    }

    // A signal to this process is meant for the session: the child ends its frame, prints its summary and exits.
    private static PosixSignalRegistration Forward(PosixSignal signal, int number, Process child) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            _ = Kill(child.Id, number);
        });

    [DllImport("libc", EntryPoint = "prctl", SetLastError = true)]
    private static extern int SetParentDeathSignal(int option, nint signal);

    [DllImport("libc", EntryPoint = "getppid")]
    private static extern int GetParentId();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
