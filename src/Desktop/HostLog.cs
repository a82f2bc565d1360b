using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Desktop;

/// <summary>The log of a host run: the console and, when it can be opened, the log file.</summary>
public sealed class HostLog : IDisposable
{
    private readonly FileLogSink? file;

    public HostLog(HostOptions options)
    {
        Log.AddSink(new ConsoleLogSink());
        var path = LogLocation.Resolve(options.DataDirectory, Environment.GetEnvironmentVariable);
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

    public void Dispose() => file?.Dispose();
}
