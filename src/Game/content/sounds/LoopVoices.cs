namespace OrbitRally.Game.Content.Sounds;

/// <summary>
/// The tuned voices the game's music loops are played on. Every note that runs past the end of
/// its buffer is folded back onto the start, so a loop made of them has no seam.
/// </summary>
internal static class LoopVoices
{
    /// <summary>Two slightly detuned sines with a slow swell and a long release.</summary>
    public static void AddPad(float[] into, double start, double hold, double hz, float level)
    {
        const double attack = 0.35;
        const double release = 0.7;
        var first = Synth.Samples(start);
        var count = Synth.Samples(hold + release);
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / Synth.SampleRate;
            var envelope = t < attack ? t / attack : t < hold ? 1.0 : 1.0 - (t - hold) / release;
            var value = Synth.Sine(hz * 0.998 * t) + Synth.Sine(hz * 1.002 * t) + 0.25f * Synth.Sine(2 * hz * t);
            into[(first + n) % into.Length] += level * (float)envelope * value;
        }
    }

    /// <summary>A soft bell: a few harmonics, the higher ones dying sooner.</summary>
    public static void AddBell(float[] into, double start, double hold, double hz, float level)
    {
        var first = Synth.Samples(start);
        var count = Synth.Samples(hold + 0.8);

        // Exponential decays kept as running products: no exp per sample.
        double fundamental = 1.0, second = 0.35, third = 0.12;
        var fundamentalStep = Math.Exp(-1.0 / (0.6 * Synth.SampleRate));
        var secondStep = Math.Exp(-1.0 / (0.3 * Synth.SampleRate));
        var thirdStep = Math.Exp(-1.0 / (0.15 * Synth.SampleRate));
        for (var n = 0; n < count; n++)
        {
            var t = (double)n / Synth.SampleRate;
            var attack = Math.Min(1.0, t / 0.008);
            var value = fundamental * Synth.Sine(hz * t) + second * Synth.Sine(2 * hz * t) + third * Synth.Sine(3 * hz * t);
            into[(first + n) % into.Length] += level * (float)(attack * value);
            fundamental *= fundamentalStep;
            second *= secondStep;
            third *= thirdStep;
        }
    }

    /// <summary>Adds the dry line plus echoes of it, each fainter, all folded round the loop.</summary>
    public static void AddWithEcho(float[] into, float[] dry, int delay, float feedback, int echoes)
    {
        var gain = 1f;
        for (var echo = 0; echo <= echoes; echo++)
        {
            var offset = echo * delay;
            for (var i = 0; i < dry.Length; i++)
            {
                into[(i + offset) % into.Length] += gain * dry[i];
            }

            gain *= feedback;
        }
    }
}
