using System.Text;
using System.Text.Json;

namespace OrbitRally.Desktop.Bot;

/// <summary>What a bot session did; for one seed and length every field comes out the same on every run.</summary>
public sealed record BotTally(
    double GameSeconds,
    int Frames,
    long PhysicsSteps,
    int Runs,
    int MeteorsSpawned,
    int Hits,
    int DiamondsPicked,
    IReadOnlyList<KeyValuePair<string, float>> BestDistances,
    int PeakLiveBodies)
{
    /// <summary>Field-by-field equality, the best distances compared in order.</summary>
    public bool Matches(BotTally other) =>
        this with { BestDistances = Array.Empty<KeyValuePair<string, float>>() } == other with { BestDistances = Array.Empty<KeyValuePair<string, float>>() }
        && BestDistances.SequenceEqual(other.BestDistances);
}

/// <summary>
/// How long the session took and what it cost the collector: these differ from run to run. Of the
/// bytes a steady frame allocates, <see cref="SteadySaveBytesPerFrame"/> went into writing the save record.
/// </summary>
public sealed record BotTiming(
    double WallSeconds,
    int Gen0Collections,
    int Gen1Collections,
    int Gen2Collections,
    int SteadyFrames,
    double SteadyBytesPerFrame,
    double SteadySaveBytesPerFrame);

/// <summary>A bot session's result, written as one line of JSON.</summary>
public sealed record BotSummary(BotTally Tally, BotTiming Timing)
{
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("gameSeconds", Math.Round(Tally.GameSeconds, 3));
            json.WriteNumber("frames", Tally.Frames);
            json.WriteNumber("physicsSteps", Tally.PhysicsSteps);
            json.WriteNumber("runs", Tally.Runs);
            json.WriteNumber("meteorsSpawned", Tally.MeteorsSpawned);
            json.WriteNumber("hits", Tally.Hits);
            json.WriteNumber("diamondsPicked", Tally.DiamondsPicked);
            json.WriteStartObject("bestDistances");
            foreach (var (planet, metres) in Tally.BestDistances)
            {
                json.WriteNumber(planet, Math.Round(metres, 2));
            }

            json.WriteEndObject();
            json.WriteNumber("peakLiveBodies", Tally.PeakLiveBodies);

            json.WriteStartObject("timing");
            json.WriteNumber("wallSeconds", Math.Round(Timing.WallSeconds, 3));
            json.WriteNumber("realTimeFactor", Timing.WallSeconds > 0 ? Math.Round(Tally.GameSeconds / Timing.WallSeconds, 1) : 0);
            json.WriteStartObject("gcCollections");
            json.WriteNumber("gen0", Timing.Gen0Collections);
            json.WriteNumber("gen1", Timing.Gen1Collections);
            json.WriteNumber("gen2", Timing.Gen2Collections);
            json.WriteEndObject();
            json.WriteNumber("steadyFrames", Timing.SteadyFrames);
            json.WriteNumber("steadyBytesPerFrame", Math.Round(Timing.SteadyBytesPerFrame, 1));
            json.WriteNumber("steadySaveBytesPerFrame", Math.Round(Timing.SteadySaveBytesPerFrame, 1));
            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
