using System.Diagnostics;
using System.Globalization;

namespace OrbitRally.Desktop.Host;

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

    /// <summary>The wall time of the frame marked last, in seconds (0 before the first mark).</summary>
    public double LastSeconds => Count == 0 ? 0 : milliseconds[^1] / 1000;

    public double Mean => Count == 0 ? 0 : milliseconds.Average();

    public double Percentile50 => Percentile(0.50);

    /// <summary>The frame time that 99 % of frames stay within (nearest rank).</summary>
    public double Percentile99 => Percentile(0.99);

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"frame time mean {Mean:0.00} ms, 99th percentile {Percentile99:0.00} ms");

    /// <summary>
    /// One JSON line for the window benchmark, so two machines' runs compare: frames, wall and
    /// game time, mean, median and 99th-percentile frame time, frames per second, and what drew them.
    /// </summary>
    public string ReportJson(double wallSeconds, double gameSeconds, (int Width, int Height) size, string renderer, string antiAliasing, int samples, int renderScalePercent, bool renderScaleAuto)
    {
        using var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Count);
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
            json.WriteNumber("fps", Math.Round(Count / Math.Max(wallSeconds, 1e-9), 1));
            json.WriteNumber("meanMs", Math.Round(Mean, 2));
            json.WriteNumber("p50Ms", Math.Round(Percentile50, 2));
            json.WriteNumber("p99Ms", Math.Round(Percentile99, 2));
            json.WriteNumber("width", size.Width);
            json.WriteNumber("height", size.Height);
            json.WriteString("renderer", renderer);
            json.WriteString("antiAliasing", antiAliasing);
            json.WriteNumber("samples", samples);
            json.WriteNumber("renderScale", renderScalePercent);
            json.WriteBoolean("renderScaleAuto", renderScaleAuto);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private double Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
