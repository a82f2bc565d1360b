using System.Diagnostics;
using System.Globalization;

namespace OrbitRally.Desktop;

/// <summary>Wall time of each frame of a window run, for the mean and 99th percentile in its closing log line.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = new(4096);
    private long last = Stopwatch.GetTimestamp();

    public int Count => milliseconds.Count;

    /// <summary>Ends the frame that began at the previous mark (or at construction).</summary>
    public void Mark()
    {
        var now = Stopwatch.GetTimestamp();
        milliseconds.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }

    public double Mean => Count == 0 ? 0 : milliseconds.Average();

    /// <summary>The frame time that 99 % of frames stay within (nearest rank).</summary>
    public double Percentile99
    {
        get
        {
            if (Count == 0)
            {
                return 0;
            }

            var sorted = milliseconds.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(0.99 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"frame time mean {Mean:0.00} ms, 99th percentile {Percentile99:0.00} ms");
}
