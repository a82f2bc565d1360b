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

    /// <summary>A line given as characters (a line written often in play, formatted into a reused buffer); a sink that can write them as they are says so here.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}

/// <summary>
/// The engine's debug log. Lines go to every attached sink; a failing sink never stops the
/// others or the caller, and says so once on standard error. A warning repeated line after line
/// is passed on once, then folded into "… repeated N times" when a different line comes or the
/// log is flushed. Lines may come from any thread; each reaches the sinks whole.
/// </summary>
public sealed class DebugLog
{
    private readonly List<Attached> sinks = new();
    private string? lastWarning;
    private int repeats;

    public void AddSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Add(new Attached(sink));
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.RemoveAll(a => a.Sink == sink);
        }
    }

    public void Log(string message) => Write(LogLevel.Ordinary, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>
    /// An ordinary line given as characters, for lines written often in play: sinks that write
    /// characters as they are (the file, the console) make no string of it.
    /// </summary>
    public void Log(ReadOnlySpan<char> message)
    {
        lock (sinks)
        {
            EndRepeats();
            lastWarning = null;
            Forward(LogLevel.Ordinary, null, message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (sinks)
        {
            if (level == LogLevel.Warning && string.Equals(message, lastWarning, StringComparison.Ordinal))
            {
                repeats++;
                return;
            }

            EndRepeats();
            lastWarning = level == LogLevel.Warning ? message : null;
            Forward(level, message, default);
        }
    }

    /// <summary>Writes out a pending "… repeated N times"; call before the sinks are closed.</summary>
    public void Flush()
    {
        lock (sinks)
        {
            EndRepeats();
            lastWarning = null;
        }
    }

    private void EndRepeats()
    {
        if (repeats > 0)
        {
            var count = repeats;
            repeats = 0;
            Forward(LogLevel.Warning, $"… repeated {count} times", default);
        }
    }

    // A line comes as a string or, when text is null, as characters.
    private void Forward(LogLevel level, string? text, ReadOnlySpan<char> characters)
    {
        foreach (var attached in sinks)
        {
            try
            {
                if (text is not null)
                {
                    attached.Sink.Write(level, text);
                }
                else
                {
                    attached.Sink.Write(level, characters);
                }
            }
            catch (Exception ex)
            {
                // A log that cannot be written must not take the game down with it.
                if (!attached.Failed)
                {
                    attached.Failed = true;
                    StandardError.Warn($"log lines to {attached.Sink.GetType().Name} are dropped: {ex.Message}");
                }
            }
        }
    }

    private sealed class Attached(ILogSink sink)
    {
        public ILogSink Sink { get; } = sink;

        public bool Failed { get; set; }
    }
}

/// <summary>The last resort for a log that cannot write: one line on standard error, which itself may fail.</summary>
internal static class StandardError
{
    public static void Warn(string message)
    {
        try
        {
            Console.Error.WriteLine("warning: " + message);
        }
        catch (Exception)
        {
            // Nowhere left to say it.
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

/// <summary>Writes warnings to standard error and, unless told to keep to warnings, every other line to standard output.</summary>
public sealed class ConsoleLogSink(bool ordinaryLines = true) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            Console.Error.WriteLine("warning: " + message);
        }
        else if (ordinaryLines)
        {
            Console.WriteLine(message);
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Warning)
        {
            Write(level, message.ToString());
        }
        else if (ordinaryLines)
        {
            Console.Out.WriteLine(message);
        }
    }
}
