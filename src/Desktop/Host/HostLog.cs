using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Platform;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Desktop.Host;

/// <summary>The log of a host run: the console and, when it can be opened, the log file.</summary>
public sealed class HostLog : IDisposable
{
    private readonly FileLogSink? file;

    public HostLog(HostOptions options, bool withFile = true)
    {
        if (options.PrintsSummary)
        {
            // The bot's stdout is its summary line alone; a bot session keeps no log file
            // among the player's own unless it was given a directory of its own.
            Log.AddSink(new StandardErrorLogSink());
            if (options.DataDirectory is null)
            {
                return;
            }
        }
        else
        {
            Log.AddSink(new ConsoleLogSink(ordinaryLines: options.ConsoleShowsEverything));
            RaylibTrace.Level = options.ConsoleShowsEverything ? Raylib_cs.TraceLogLevel.Warning : Raylib_cs.TraceLogLevel.Error;
        }

        var path = withFile ? LogLocation.Resolve(PlayerFolders.Resolve(options.DataDirectory)) : null;
        if (path is null)
        {
            return;
        }

        try
        {
            file = new FileLogSink(path);
            Log.AddSink(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only home must not stop the game; the console still gets every line.
            Log.Warning($"Cannot write the log file '{path}': {ex.Message}");
        }
    }

    public DebugLog Log { get; } = new();

    public void Dispose()
    {
        Log.Flush();
        file?.Dispose();
    }
}

/// <summary>Every log line to standard error, so standard output stays free for results.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : message);

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Warning)
        {
            Write(level, message.ToString());
        }
        else
        {
            Console.Error.WriteLine(message);
        }
    }
}
