namespace OrbitRally.Game.Content.Sounds;

/// <summary>The small toolbox the game's sounds are made with: a sine table, notes, noise, levels.</summary>
internal static class Synth
{
    /// <summary>Every clip is mono at this rate; plenty for soft music and engine noise, and cheap to make.</summary>
    public const int SampleRate = 22050;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>sin(2π · <paramref name="cycles"/>), from a table; any phase, negative too.</summary>
    public static float Sine(double cycles)
    {
        var position = (cycles - Math.Floor(cycles)) * TableSize;
        var index = (int)position;
        var fraction = (float)(position - index);
        return SineTable[index] + (SineTable[index + 1] - SineTable[index]) * fraction;
    }

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double NoteHz(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Scales the samples so the loudest one has magnitude <paramref name="peak"/>.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        var loudest = 0f;
        foreach (var s in samples)
        {
            loudest = Math.Max(loudest, Math.Abs(s));
        }

        if (loudest == 0f)
        {
            return;
        }

        var gain = peak / loudest;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Scales the samples to an average (RMS) level of <paramref name="level"/>, less if a peak would pass <paramref name="peakLimit"/>.</summary>
    public static void NormalizeLevel(float[] samples, float level, float peakLimit)
    {
        var sum = 0.0;
        var loudest = 0f;
        foreach (var s in samples)
        {
            sum += s * (double)s;
            loudest = Math.Max(loudest, Math.Abs(s));
        }

        if (loudest == 0f)
        {
            return;
        }

        var gain = Math.Min(level / (float)Math.Sqrt(sum / samples.Length), peakLimit / loudest);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot never ends on a click.</summary>
    public static void FadeOut(float[] samples, double seconds)
    {
        var length = Math.Min(samples.Length, Samples(seconds));
        for (var i = 0; i < length; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / length;
        }
    }

    /// <summary>
    /// A one-pole low-pass run twice round a loop, so the filter has settled when it passes the
    /// loop point again and the end joins the start without a step.
    /// </summary>
    public static void LowPassLooped(float[] samples, double cutoffHz)
    {
        var a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / SampleRate));
        var state = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                state += a * (samples[i] - state);
                if (pass == 1)
                {
                    samples[i] = state;
                }
            }
        }
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        }

        return table;
    }
}

/// <summary>A small fixed-seed noise source: the same sounds on every start.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>White noise in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }
}
