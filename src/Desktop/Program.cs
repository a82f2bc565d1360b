using System.CommandLine.Invocation;
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Modes;
using OrbitRally.Desktop.Platform;
using OrbitRally.Desktop.Replays;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = HostCommandLine.Create(options => Run(options, args)).Parse(args);

        // A refused command line says why, one line for each fault, before anything starts; the help is there with --help.
        if (parsed.Action is ParseErrorAction)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }

            return ExitCodes.BadArguments;
        }

        return parsed.Invoke();
    }

    private static int Run(HostOptions options, string[] args)
    {
        // Before the log and the data directory's lock: the child takes both.
        if (FullyCompiledBot.Wanted(options) && FullyCompiledBot.Run(args) is { } childExit)
        {
            return childExit;
        }

        // Before the host log: drawing the icons for a package build opens no log file of the player's.
        if (options.IconDirectory is { } icons)
        {
            var log = new DebugLog();
            log.AddSink(new StandardErrorLogSink());
            return WindowIcon.Export(icons, log) ? ExitCodes.Ok : ExitCodes.IconsFailed;
        }

        ExitSignals.Listen();

        // A bot or a headless replay with no data directory plays on a store in memory and may run
        // beside the game. So does a game with no data directory at all: its progress lives in memory only.
        var directory = PlayerFolders.Resolve(options.DataDirectory).Data;
        var usesDataDirectory = (!options.PrintsSummary || options.DataDirectory is not null) && directory is not null;
        var heldElsewhere = false;
        string? lockProblem = null;
        string? lockSetAside = null;
        LaterLock? lockLater = null;
        using var directoryLock = usesDataDirectory ? DataDirectoryLock.TryTake(directory!, out heldElsewhere, out lockProblem, out lockSetAside, out lockLater) : null;
        using var takenLater = lockLater;

        // The log file belongs to the copy holding the directory: a refused copy tells only its console.
        using var hostLog = new HostLog(options, withFile: !heldElsewhere && lockProblem is null);
        if (lockSetAside is not null)
        {
            hostLog.Log.Warning(lockSetAside);
        }

        if (lockProblem is not null)
        {
            hostLog.Log.Warning(lockProblem);
            options = lockLater is not null ? options with { LockLater = lockLater } : options with { UnguardedBecause = DataDirectoryLock.UnguardedProblem };
        }

        if (heldElsewhere && directory is not null)
        {
            hostLog.Log.Warning(DataDirectoryLock.RefusalLine(directory));
            if (!options.Headless && !options.CrashDrill)
            {
                new WindowHost(options, hostLog.Log).ShowRefusal(directory);
            }

            return ExitCodes.AlreadyRunning;
        }

        if (options.CrashDrill)
        {
            return CrashDrill.Run(options, hostLog.Log, Console.Out);
        }

        if (options.ExportReplays || options.ExportReplaysDirectory is not null)
        {
            if (directory is null)
            {
                hostLog.Log.Warning("There is no data directory, so no replays are kept to export.");
                return ExitCodes.Ok;
            }

            // Without a folder of its own, the export goes where EXPORT on the game-over panel puts replays.
            var exportTo = options.ExportReplaysDirectory ?? PlayerFolders.Resolve(options.DataDirectory).Replays!;
            return ReplayHost.Export(directory, exportTo, hostLog.Log, Console.Out);
        }

        var scenes = GameScenes.CreateRegistry();
        if (options.Bot)
        {
            return BotHost.Run(options, scenes, hostLog.Log, Console.Out);
        }

        if (options.VerifyPath is { } verifyPath)
        {
            return ReplayHost.Open(verifyPath, hostLog.Log) is { } claimed
                ? ReplayVerifier.Run(claimed, options, scenes, hostLog.Log, Console.Out)
                : ExitCodes.ReplayRefused;
        }

        // A file that cannot be raced is refused before a window opens, as --replay refuses one.
        if (options.RacePath is { } racePath && ReplayHost.Open(racePath, hostLog.Log) is null)
        {
            return ExitCodes.ReplayRefused;
        }

        IReadOnlyList<RunReplay>? replay = null;
        if (options.ReplayPath is { } replayPath && (replay = ReplayHost.Open(replayPath, hostLog.Log)) is null)
        {
            return ExitCodes.ReplayRefused;
        }

        if (options.Headless && replay is not null)
        {
            return BotHost.RunReplay(replay, options, scenes, hostLog.Log, Console.Out);
        }

        return options.Headless
            ? HeadlessHost.Run(options, scenes, hostLog.Log)
            : new WindowHost(options, hostLog.Log).Play(scenes, replay);
    }
}
