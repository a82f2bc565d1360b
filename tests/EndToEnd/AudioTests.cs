using System.Globalization;
using System.Text.RegularExpressions;
using OrbitRally.Game.Content.Sounds;
using Xunit.Abstractions;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// What the player hears, recorded: the real game plays into a private PulseAudio server's null
/// sink under Xvfb, parec records the sink, and the recording is held against the game's log.
/// </summary>
[Collection(nameof(AudioTests))]
[LongRunning]
public sealed partial class AudioTests(ITestOutputHelper output)
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(150);

    /// <summary>Five milliseconds: fine enough to place a sound's start, coarse enough to measure its level.</summary>
    private const int Window = PulseServer.SampleRate / 200;

    private const double WindowSeconds = 1.0 / 200;

    /// <summary>A sound must start within this long of the event the log stamps.</summary>
    private const double Promptness = 0.05;

    [WindowFact]
    public void Each_hit_and_pickup_is_heard_within_50_ms_of_its_moment()
    {
        Assert.True(PulseServer.Unavailable is null, PulseServer.Unavailable);
        var (recording, log) = Play(music: 0f, effects: 1f, "--road", "4", "--quit-after", "15");

        var events = Stamped(log, "hit shown at", "pickup shown");
        Assert.True(events.Count(e => e.Kind == "hit shown at") >= 3 && events.Count(e => e.Kind == "pickup shown") >= 3, $"Too few events to judge:\n{log}");

        var onsets = Onsets(recording.Samples);
        var estimate = recording.StartUtc;

        // Two events closer than this sound as one start: which of them it answered cannot be told.
        var distinct = events.Where(e => !events.Any(o => o != e && Math.Abs((o.At - e.At).TotalSeconds) < 0.2)).ToList();

        // The recording's own clock is known to tens of milliseconds; one shift, the same for every
        // event, lines the two up, and every event must then find its sound at most 50 ms later.
        var (shift, worst) = BestShift(distinct.Select(e => (e.At - estimate).TotalSeconds).ToArray(), onsets);
        output.WriteLine($"{events.Count} events ({distinct.Count} apart from the others), {onsets.Count} sound starts; shift {shift * 1000:0} ms; latest start {worst * 1000:0} ms after its event.");
        Assert.True(distinct.Count >= 5, $"Only {distinct.Count} events stand apart from the others.");
        foreach (var e in distinct)
        {
            var at = (e.At - estimate).TotalSeconds + shift;
            var nearest = onsets.Where(o => o >= at - 0.01).DefaultIfEmpty(double.NaN).Min();
            output.WriteLine($"  {e.Kind,-14} at {at,7:0.000} s → sound at {nearest,7:0.000} s ({(nearest - at) * 1000:0} ms)");
        }

        Assert.True(worst <= Promptness, $"A sound started {worst * 1000:0} ms after its event.");
        Assert.True(onsets.Count <= events.Count + 1, $"{onsets.Count} sounds for {events.Count} events: something played that no event asked for.");
    }

    [WindowFact]
    public void The_theme_plays_from_the_runs_start_through_its_loop_at_the_level_the_setting_asks()
    {
        Assert.True(PulseServer.Unavailable is null, PulseServer.Unavailable);
        var loop = SoundLibrary.MainThemeClip().Samples.Length / (double)SoundLibrary.MainThemeClip().SampleRate;
        var (loud, loudLog) = Play(music: 0.8f, effects: 0f, "--quit-after", (loop + 3).ToString(CultureInfo.InvariantCulture));
        var (soft, _) = Play(music: 0.2f, effects: 0f, "--quit-after", "6");

        var start = Stamped(loudLog, "the run begins").Single().At;
        var loudRms = WindowRms(loud.Samples);
        var onset = FirstAbove(loudRms, -40);
        var lag = onset * WindowSeconds - (start - loud.StartUtc).TotalSeconds;
        output.WriteLine($"theme heard {lag * 1000:0} ms after the run began (the recording's clock is good to some tens of ms)");
        // Alone it is heard within a tenth of a second; a whole suite of windows at once has delayed
        // the stream's first buffer past half a second, so "from the start" allows a second.
        Assert.InRange(lag, -0.15, 1.0);

        // Round its loop point: no stretch of silence, and no jump from one sample to the next
        // bigger than the theme itself makes anywhere.
        var seam = onset + (int)(loop / WindowSeconds);
        Assert.True(seam + 100 < loudRms.Length, "The recording ends before the theme's loop point.");
        // A loop restarted a frame late went silent for tens of milliseconds; a busy machine's device
        // may still drop a single period of 10 ms, which is no fault of the loop.
        var quietest = Enumerable.Range(seam - 100, 200).Min(i => loudRms[i]);
        var longestSilence = 0;
        for (int i = seam - 100, run = 0; i < seam + 100; i++)
        {
            run = loudRms[i] < -60 ? run + 1 : 0;
            longestSilence = Math.Max(longestSilence, run);
        }

        output.WriteLine($"within half a second of the loop point: quietest 5 ms {quietest:0.0} dB, longest silence {longestSilence * 5} ms");
        Assert.True(longestSilence <= 2, $"The theme falls silent for {longestSilence * 5} ms at its loop point.");
        var seamSample = seam * Window;
        var seamJump = MaxJump(loud.Samples, seamSample - 4410, seamSample + 4410);
        var clipJump = MaxJump(loud.Samples, onset * Window + 44100, seamSample - 4410);
        output.WriteLine($"largest step round the loop point {seamJump:0.000}, elsewhere {clipJump:0.000}");
        Assert.True(seamJump <= clipJump * 1.05, $"A click at the loop point: a step of {seamJump:0.000} against {clipJump:0.000} anywhere else.");

        var softRms = WindowRms(soft.Samples);
        var softOnset = FirstAbove(softRms, -60);
        var difference = Level(loud.Samples, onset, 4) - Level(soft.Samples, softOnset, 4);
        output.WriteLine($"music 80 % against 20 %: {difference:0.00} dB apart");
        Assert.InRange(difference, 10.5, 13.5);
    }

    [WindowFact]
    public void Without_a_sound_server_the_game_runs_silent_with_one_warning_and_no_chatter_from_the_sound_library()
    {
        var work = Directory.CreateTempSubdirectory("orbit-rally-silent-");
        try
        {
            using var display = DisplayServer.Open();
            var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + Path.Combine(work.FullName, "nobody-here"), ["ALSA_CONFIG_PATH"] = Path.Combine(work.FullName, "no-alsa.conf") };
            var (exit, log) = GameProcess.Run(display.Display, RunTimeout, environment, "--scene", "EarthPlanet", "--quit-after", "2", "--data-dir", work.FullName);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
            Assert.Single(log.Split('\n'), line => line.Contains("No audio device", StringComparison.Ordinal));

            // The sound library's own chatter about the missing card stays out of the player's terminal.
            Assert.DoesNotContain(log.Split('\n'), line => line.Contains("ALSA lib", StringComparison.Ordinal));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void The_menu_plays_its_quiet_loop_steadily_at_the_level_the_music_setting_asks()
    {
        Assert.True(PulseServer.Unavailable is null, PulseServer.Unavailable);
        var (loud, _) = PlayScene("Menu", music: 0.8f, effects: 1f, "--quit-after", "7");
        var (soft, _) = PlayScene("Menu", music: 0.2f, effects: 1f, "--quit-after", "7");
        var (off, _) = PlayScene("Menu", music: 0f, effects: 1f, "--quit-after", "4");

        // From its first sound on, four seconds with no silence longer than a bell's gap.
        var loudRms = WindowRms(loud.Samples);
        var onset = FirstAbove(loudRms, -40);
        Assert.True(onset + 800 < loudRms.Length, "The recording ends too soon after the menu's music began.");
        var quietRun = 0;
        var longestQuiet = 0;
        for (var i = onset; i < onset + 800; i++)
        {
            quietRun = loudRms[i] < -55 ? quietRun + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, quietRun);
        }

        output.WriteLine($"menu music heard from {onset * WindowSeconds:0.00} s; longest quiet {longestQuiet * 5} ms in the next 4 s");
        Assert.True(longestQuiet <= 20, $"The menu's music fell silent for {longestQuiet * 5} ms.");

        var difference = Level(loud.Samples, onset, 4) - Level(soft.Samples, FirstAbove(WindowRms(soft.Samples), -60), 4);
        output.WriteLine($"menu music 80 % against 20 %: {difference:0.00} dB apart");
        Assert.InRange(difference, 10.5, 13.5);
        Assert.True(WindowRms(off.Samples).Max() < -60, "With the music at 0 % the menu was not silent.");
    }

    private static ((float[] Samples, DateTime StartUtc) Recording, string Log) Play(float music, float effects, params string[] args) =>
        PlayScene("EarthPlanet", music, effects, args);

    private static ((float[] Samples, DateTime StartUtc) Recording, string Log) PlayScene(string scene, float music, float effects, params string[] args)
    {
        var work = Directory.CreateTempSubdirectory("orbit-rally-audio-");
        try
        {
            File.WriteAllText(Path.Combine(work.FullName, "preferences.json"), string.Create(CultureInfo.InvariantCulture, $$"""{ "musicVolume": {{music}}, "effectsVolume": {{effects}} }"""));
            using var pulse = PulseServer.Start();
            using var display = DisplayServer.Open();
            var recorder = pulse.Record();
            var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulse.Address };
            var (exit, log) = GameProcess.Run(display.Display, RunTimeout, environment, [.. new[] { "--scene", scene, "--seed", "3", "--data-dir", work.FullName }, .. args]);
            var recording = recorder.Stop();
            Assert.True(exit == 0, $"The game exited with {exit}:\n{log}");
            Assert.DoesNotContain("No audio device", log);
            return (recording, File.ReadAllText(Path.Combine(work.FullName, "game.log")));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>The log's lines holding one of <paramref name="kinds"/>, with the moment each was written.</summary>
    private static List<(string Kind, DateTime At)> Stamped(string log, params string[] kinds)
    {
        var found = new List<(string, DateTime)>();
        foreach (var line in log.Split('\n'))
        {
            var match = StampPattern().Match(line);
            if (!match.Success)
            {
                continue;
            }

            foreach (var kind in kinds)
            {
                if (line.Contains(kind, StringComparison.Ordinal))
                {
                    found.Add((kind, DateTime.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)));
                }
            }
        }

        return found;
    }

    [GeneratedRegex(@"^(\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d+Z)")]
    private static partial Regex StampPattern();

    private static double[] WindowRms(float[] samples)
    {
        var rms = new double[samples.Length / Window];
        for (var w = 0; w < rms.Length; w++)
        {
            double sum = 0;
            for (var i = w * Window; i < (w + 1) * Window; i++)
            {
                sum += samples[i] * samples[i];
            }

            rms[w] = 10 * Math.Log10(sum / Window + 1e-12);
        }

        return rms;
    }

    private static int FirstAbove(double[] rms, double db)
    {
        var first = Array.FindIndex(rms, r => r > db);
        Assert.True(first >= 0, $"Nothing louder than {db} dB was recorded.");
        return first;
    }

    /// <summary>Where sounds start: a window well over the quiet before it, at most one start per 150 ms.</summary>
    private static List<double> Onsets(float[] samples)
    {
        var rms = WindowRms(samples);
        var onsets = new List<double>();
        var last = double.NegativeInfinity;
        for (var w = 8; w < rms.Length; w++)
        {
            var before = Enumerable.Range(w - 8, 8).Max(i => rms[i]);
            var t = w * WindowSeconds;
            if (rms[w] > -45 && rms[w] > before + 12 && t - last > 0.15)
            {
                onsets.Add(t);
                last = t;
            }
        }

        return onsets;
    }

    /// <summary>The shift of the event times that puts each nearest after it closest, and the worst lag it leaves.</summary>
    private static (double Shift, double Worst) BestShift(double[] events, List<double> onsets)
    {
        var best = (Shift: 0.0, Worst: double.PositiveInfinity);
        for (var ms = -400; ms <= 400; ms++)
        {
            var shift = ms / 1000.0;
            var worst = 0.0;
            foreach (var e in events)
            {
                var at = e + shift;
                var lag = onsets.Where(o => o >= at - 0.01).DefaultIfEmpty(double.PositiveInfinity).Min() - at;
                worst = Math.Max(worst, Math.Max(lag, 0));
            }

            if (worst < best.Worst)
            {
                best = (shift, worst);
            }
        }

        return best;
    }

    private static double Level(float[] samples, int onsetWindow, double seconds)
    {
        var from = onsetWindow * Window + PulseServer.SampleRate / 2;
        var to = Math.Min(samples.Length, from + (int)(seconds * PulseServer.SampleRate));
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += samples[i] * samples[i];
        }

        return 10 * Math.Log10(sum / Math.Max(1, to - from) + 1e-12);
    }

    private static double MaxJump(float[] samples, int from, int to)
    {
        var jump = 0.0;
        for (var i = Math.Max(1, from); i < Math.Min(samples.Length, to); i++)
        {
            jump = Math.Max(jump, Math.Abs(samples[i] - samples[i - 1]));
        }

        return jump;
    }
}
