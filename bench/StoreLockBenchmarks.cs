using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Bench;

/// <summary>
/// What a record run's frame pays for its best distance on the real store (SQLite in a temporary
/// directory), with and without another program holding the database's write lock: the frame
/// only hands the value to the store's writer, so the lock must not show here.
/// </summary>
[MemoryDiagnoser]
public class StoreLockBenchmarks
{
    private string directory = null!;
    private GameStore store = null!;
    private IPreferences preferences = null!;
    private SqliteConnection? otherProgram;
    private SqliteTransaction? held;
    private float distance;

    [Params(false, true)]
    public bool ForeignLock { get; set; }

    [GlobalSetup]
    public void Open()
    {
        directory = Path.Combine(Path.GetTempPath(), "orbit-rally-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        store = GameStore.Open(directory, new DebugLog());
        preferences = store.Preferences;
        preferences.SetFloat(PreferenceKeys.BestOnEarth, 1f);
        store.Flush(TimeSpan.FromSeconds(30));
        if (ForeignLock)
        {
            otherProgram = new SqliteConnection($"Data Source={Path.Combine(directory, GameStore.FileName)};Pooling=False");
            otherProgram.Open();
            held = otherProgram.BeginTransaction(deferred: false);
        }
    }

    [GlobalCleanup]
    public void Close()
    {
        held?.Rollback();
        otherProgram?.Dispose();
        store.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public void BestWrittenInAFrame() => preferences.SetFloat(PreferenceKeys.BestOnEarth, distance += 0.016f);

    [Benchmark]
    public void SaveRecordWrittenInAFrame() => preferences.SetString(PreferenceKeys.Save, "<SaveState />");
}
