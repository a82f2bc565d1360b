namespace OrbitRally.Engine.Diagnostics;

/// <summary>The two levels a log line can have; the game uses no other format.</summary>
public enum LogLevel
{
    Ordinary,
    Warning,
}

/// <summary>Receives every line written to a <see cref="DebugLog"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's debug log. Lines go to every attached sink; a failing sink never
/// stops the others or the caller.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Log(string message) => Write(LogLevel.Ordinary, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A log that cannot be written must not take the game down with it.
            }
        }
    }
}

/// <summary>Keeps every line in memory, so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Clear() => lines.Clear();
}

/// <summary>Writes lines to standard output and error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            Console.Error.WriteLine("warning: " + message);
        }
        else
        {
            Console.WriteLine(message);
        }
    }
}

/// <summary>Appends lines to a log file; the file is opened once and flushed per line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        writer.WriteLine(level == LogLevel.Warning ? "warning: " + message : message);
    }

    public void Dispose() => writer.Dispose();
}
