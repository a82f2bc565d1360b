using System.Diagnostics;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Where the <see cref="StoreWriter"/> reads the time and waits for it to pass. Its gathering and
/// its back-off are rules of time; a test gives a clock it steps by hand, so it sees each wait the
/// writer asks for and decides when that wait is over.
/// </summary>
internal interface IWriterClock
{
    /// <summary>The time since some fixed start; it never goes back.</summary>
    TimeSpan Now { get; }

    /// <summary>Holding <paramref name="gate"/>: releases it until <paramref name="span"/> has passed or the gate is pulsed, then takes it again.</summary>
    void Wait(object gate, TimeSpan span);
}

/// <summary>The machine's own clock.</summary>
internal sealed class SystemWriterClock : IWriterClock
{
    public static readonly SystemWriterClock Instance = new();

    private readonly long start = Stopwatch.GetTimestamp();

    public TimeSpan Now => Stopwatch.GetElapsedTime(start);

    public void Wait(object gate, TimeSpan span) => Monitor.Wait(gate, span);
}
