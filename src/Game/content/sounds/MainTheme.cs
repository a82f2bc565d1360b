namespace OrbitRally.Game.Content.Sounds;

/// <summary>
/// The run's music: eight bars at 100 beats a minute in C major (C Am F G C Em F G), soft pads,
/// a plucked bass, a bell-like melody with an echo, and a light kick and hat. Every note and
/// echo that runs past the end is folded back onto the start, so the loop has no seam.
/// </summary>
internal static class MainTheme
{
    private const double BeatSeconds = 0.6;
    private const int BeatsPerBar = 4;

    // One chord per bar: bass note, then the pad's three notes (MIDI numbers).
    private static readonly int[][] Bars =
    [
        [48, 60, 64, 67], // C
        [45, 57, 60, 64], // Am
        [41, 57, 60, 65], // F
        [43, 55, 59, 62], // G
        [48, 60, 64, 67], // C
        [40, 55, 59, 64], // Em
        [41, 57, 60, 65], // F
        [43, 55, 59, 62], // G, leading back to the first bar
    ];

    // (bar, beat in bar, length in beats, MIDI note)
    private static readonly (int Bar, double Beat, double Length, int Note)[] Melody =
    [
        (0, 0, 1, 76), (0, 1, 0.5, 79), (0, 1.5, 0.5, 76), (0, 2, 1, 74), (0, 3, 1, 72),
        (1, 0, 1.5, 69), (1, 1.5, 0.5, 72), (1, 2, 1, 76), (1, 3, 1, 74),
        (2, 0, 1.5, 81), (2, 1.5, 0.5, 79), (2, 2, 1, 76), (2, 3, 1, 72),
        (3, 0, 1, 74), (3, 1, 1, 67), (3, 2, 1, 71), (3, 3, 1, 74),
        (4, 0, 0.5, 76), (4, 0.5, 0.5, 79), (4, 1, 1, 84), (4, 2, 1, 79), (4, 3, 1, 76),
        (5, 0, 1.5, 71), (5, 1.5, 0.5, 76), (5, 2, 1, 79), (5, 3, 1, 76),
        (6, 0, 1, 81), (6, 1, 0.5, 79), (6, 1.5, 0.5, 77), (6, 2, 1, 76), (6, 3, 1, 72),
        (7, 0, 2, 74), (7, 2, 1, 71), (7, 3, 0.5, 74), (7, 3.5, 0.5, 67),
    ];

    // (beat in bar, length in beats, 0 = root or 7 = fifth above it)
    private static readonly (double Beat, double Length, int Interval)[] BassPattern =
    [
        (0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, 1, 0),
    ];

    public static float[] Render()
    {
        var length = Synth.Samples(Bars.Length * BeatsPerBar * BeatSeconds);
        var mix = new float[length];
        var melody = new float[length];
        var noise = new Noise(2024);

        for (var bar = 0; bar < Bars.Length; bar++)
        {
            var barStart = bar * BeatsPerBar * BeatSeconds;
            for (var voice = 1; voice < Bars[bar].Length; voice++)
            {
                LoopVoices.AddPad(mix, barStart, BeatsPerBar * BeatSeconds, Synth.NoteHz(Bars[bar][voice]), 0.10f);
            }

            foreach (var (beat, beats, interval) in BassPattern)
            {
                AddBass(mix, barStart + beat * BeatSeconds, beats * BeatSeconds, Synth.NoteHz(Bars[bar][0] + interval), 0.28f);
            }

            for (var beat = 0; beat < BeatsPerBar; beat++)
            {
                var beatStart = barStart + beat * BeatSeconds;
                if (beat % 2 == 0)
                {
                    AddKick(mix, beatStart, 0.30f);
                }

                AddHat(mix, beatStart + BeatSeconds / 2, 0.035f, ref noise);
            }
        }

        foreach (var (bar, beat, beats, note) in Melody)
        {
            LoopVoices.AddBell(melody, (bar * BeatsPerBar + beat) * BeatSeconds, beats * BeatSeconds, Synth.NoteHz(note), 0.22f);
        }

        LoopVoices.AddWithEcho(mix, melody, Synth.Samples(0.75 * BeatSeconds), 0.35f, 3);
        Synth.Normalize(mix, 0.8f);
        return mix;
    }

    /// <summary>A round, plucked bass: fundamental and a little second harmonic, decaying.</summary>
    private static void AddBass(float[] into, double start, double hold, double hz, float level)
    {
        var first = Synth.Samples(start);
        var count = Synth.Samples(hold + 0.15);
        var decay = 1.0;
        var decayStep = Math.Exp(-1.0 / (0.45 * Synth.SampleRate));
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / Synth.SampleRate;
            var envelope = Math.Min(1.0, t / 0.01) * decay * (t < hold ? 1.0 : 1.0 - (t - hold) / 0.15);
            var value = Synth.Sine(hz * t) + 0.3f * Synth.Sine(2 * hz * t);
            into[(first + n) % into.Length] += level * (float)envelope * value;
            decay *= decayStep;
        }
    }

    /// <summary>A gentle kick: a short downward sweep.</summary>
    private static void AddKick(float[] into, double start, float level)
    {
        var first = Synth.Samples(start);
        var count = Synth.Samples(0.3);
        var phase = 0.0;
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / Synth.SampleRate;
            phase += (48 + 60 * Math.Exp(-t / 0.04)) / Synth.SampleRate;
            var envelope = Math.Min(1.0, t / 0.003) * Math.Exp(-t / 0.09);
            into[(first + n) % into.Length] += level * (float)envelope * Synth.Sine(phase);
        }
    }

    /// <summary>A quiet off-beat tick of bright noise.</summary>
    private static void AddHat(float[] into, double start, float level, ref Noise noise)
    {
        var first = Synth.Samples(start);
        var count = Synth.Samples(0.06);
        var previous = 0f;
        for (var n = 0; n < count; n++)
        {
            var white = noise.Next();
            var bright = white - previous; // a first difference keeps only the hiss
            previous = white;
            var envelope = Math.Exp(-n / (0.015 * Synth.SampleRate));
            into[(first + n) % into.Length] += level * (float)envelope * bright;
        }
    }
}
