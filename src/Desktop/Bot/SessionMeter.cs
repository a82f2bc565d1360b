using System.Diagnostics;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Desktop.Bot;

/// <summary>
/// What a session's frames cost: wall time, collections, and the bytes a steady frame allocates,
/// with the share of them spent writing the save record.
/// </summary>
public sealed class SessionMeter : IFramePlugin
{
    private readonly int gc0 = GC.CollectionCount(0);
    private readonly int gc1 = GC.CollectionCount(1);
    private readonly int gc2 = GC.CollectionCount(2);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long steadyBytes;
    private long steadySaveBytes;
    private int steadyFrames;
    private int switchesBefore;
    private long bytesBefore;
    private long saveBytesBefore;

    private readonly int warmUpFrames;
    private int framesSeen;

    /// <param name="warmUpFrames">Frames at the start that count towards no steady figure.</param>
    public SessionMeter(int warmUpFrames)
    {
        this.warmUpFrames = warmUpFrames;
    }

    /// <summary>Just before a frame runs.</summary>
    public void BeforeFrame(GameRuntime runtime)
    {
        switchesBefore = runtime.Scenes.SwitchCount;
        saveBytesBefore = SaveManager.BytesAllocatedSaving;
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Just after it: a frame past the warm-up that built no new run counts towards the steady figure.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var saving = SaveManager.BytesAllocatedSaving - saveBytesBefore;
        var warmedUp = framesSeen++ >= warmUpFrames;

        // Building a new run is loading, not steady play; those frames stay out of the figure.
        if (warmedUp && runtime.Scenes.SwitchCount == switchesBefore)
        {
            steadyBytes += allocated;
            steadySaveBytes += saving;
            steadyFrames++;
        }
    }

    public BotTiming Result()
    {
        clock.Stop();
        return new BotTiming(
            WallSeconds: clock.Elapsed.TotalSeconds,
            Gen0Collections: GC.CollectionCount(0) - gc0,
            Gen1Collections: GC.CollectionCount(1) - gc1,
            Gen2Collections: GC.CollectionCount(2) - gc2,
            SteadyFrames: steadyFrames,
            SteadyBytesPerFrame: PerFrame(steadyBytes),
            SteadySaveBytesPerFrame: PerFrame(steadySaveBytes));
    }

    private double PerFrame(long bytes) => steadyFrames == 0 ? 0 : (double)bytes / steadyFrames;
}
