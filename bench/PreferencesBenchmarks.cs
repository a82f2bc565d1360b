using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Bench;

/// <summary>
/// The player's store on disk (SQLite in a temporary directory) against the in-memory store the
/// tests and the bot use: a float written (the distance counter does this every frame of a
/// record run), a float read, and the save record written as text.
/// </summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private readonly MemoryPreferences memory = new();
    private string directory = null!;
    private IPreferences store = null!;
    private string saveRecord = null!;
    private float distance;

    [GlobalSetup]
    public void Open()
    {
        directory = Path.Combine(Path.GetTempPath(), "orbit-rally-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        store = GameStore.Open(directory, new DebugLog()).Preferences;
        saveRecord = Helper.Serialize(new SaveState());
        store.SetFloat(PreferenceKeys.BestOnEarth, 1f);
        memory.SetFloat(PreferenceKeys.BestOnEarth, 1f);
    }

    [GlobalCleanup]
    public void Close()
    {
        (store as IDisposable)?.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void MemoryFloatWrite() => memory.SetFloat(PreferenceKeys.BestOnEarth, distance += 0.016f);

    [Benchmark]
    public void SqliteFloatWrite() => store.SetFloat(PreferenceKeys.BestOnEarth, distance += 0.016f);

    [Benchmark]
    public float SqliteFloatRead() => store.GetFloat(PreferenceKeys.BestOnEarth);

    [Benchmark]
    public void SqliteSaveRecordWrite() => store.SetString(PreferenceKeys.Save, saveRecord);
}
