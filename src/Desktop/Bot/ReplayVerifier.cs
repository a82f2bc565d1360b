using System.Diagnostics;
using System.Text;
using System.Text.Json;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;

namespace OrbitRally.Desktop.Bot;

/// <summary>
/// <c>--verify FILE</c>: plays the file's runs headless and sets the distance each reaches beside
/// the distance the file claims. The checksum only shows the file is whole; a claim edited and
/// sealed anew is caught here, because the frames replayed reach another distance.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Prints one JSON line and returns 0 when every claim holds, <see cref="ExitCodes.VerifyDiffers"/> when one does not.</summary>
    public static int Run(IReadOnlyList<RunReplay> runs, HostOptions options, SceneRegistry scenes, DebugLog log, TextWriter output)
    {
        FullyCompiledBot.PrepareChild(log);
        var watch = Stopwatch.StartNew();
        var runtime = BotHost.StartInMemory(options, scenes, log);
        var session = new ReplaySession(runtime);
        session.Run(runs);
        GameSession.Stop(runtime);
        var verdicts = session.Cursors.Select(c => new Verdict(c.Replay, c.Reached)).ToList();
        var agrees = verdicts.TrueForAll(v => v.Agrees);
        output.WriteLine(ToJson(verdicts, watch.Elapsed.TotalSeconds));
        if (!agrees)
        {
            log.Warning($"The replay {options.VerifyPath} claims a distance its runs do not reach.");
        }

        return agrees ? ExitCodes.Ok : ExitCodes.VerifyDiffers;
    }

    /// <summary>A run's claim and what its replay reached; the simulation is deterministic, so a true claim is the same float.</summary>
    public readonly record struct Verdict(RunReplay Run, float Reached)
    {
        public bool Agrees => Reached.Equals(Run.Distance);
    }

    /// <summary>
    /// One run's fields at the top of the line (exports and kept bests hold one); a recorded
    /// session's several runs each in <c>runs</c>, with <c>agrees</c> true only when all do.
    /// </summary>
    public static string ToJson(IReadOnlyList<Verdict> verdicts, double seconds)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            if (verdicts is [var only])
            {
                WriteRun(json, only);
            }
            else
            {
                json.WriteBoolean("agrees", verdicts.All(v => v.Agrees));
                json.WriteStartArray("runs");
                foreach (var verdict in verdicts)
                {
                    json.WriteStartObject();
                    WriteRun(json, verdict);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteNumber("verifySeconds", Math.Round(seconds, 3));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteRun(Utf8JsonWriter json, Verdict verdict)
    {
        var run = verdict.Run;
        json.WriteString("planet", Planets.BySceneName(run.Scene)?.Name ?? run.Scene);
        json.WriteNumber("seed", run.Seed);
        if (run.Day is { } day)
        {
            json.WriteString("date", day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            json.WriteNull("date");
        }

        json.WriteNumber("car", run.Car);
        json.WriteNumber("distance", Math.Round(verdict.Reached, 2));
        json.WriteNumber("claimed", Math.Round(run.Distance, 2));
        json.WriteBoolean("agrees", verdict.Agrees);
    }
}
