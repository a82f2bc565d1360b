using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Bench;

/// <summary>
/// One warning line through the debug log into the log file, as the host attaches it (a file in a
/// temporary directory, the cap set high enough that the run never sets the file aside), and the
/// same warning repeated, which the log folds. Both must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    private const string Message = "The stored best \"BestOnEarth\" (NaN) is no distance; 0 is used.";
    private readonly string[] alternating = [Message, Message + " (again)"];
    private string directory = null!;
    private FileLogSink file = null!;
    private DebugLog log = null!;
    private int next;

    [GlobalSetup]
    public void Open()
    {
        directory = Path.Combine(Path.GetTempPath(), "orbit-rally-bench-" + Guid.NewGuid().ToString("N"));
        file = new FileLogSink(Path.Combine(directory, "game.log"), maxBytes: long.MaxValue);
        log = new DebugLog();
        log.AddSink(file);
    }

    [GlobalCleanup]
    public void Close()
    {
        file.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void WarningToFile() => log.Warning(alternating[next++ & 1]);

    [Benchmark]
    public void RepeatedWarningFolded() => log.Warning(Message);
}
