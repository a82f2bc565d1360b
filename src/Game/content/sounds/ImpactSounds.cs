namespace OrbitRally.Game.Content.Sounds;

/// <summary>The one-shot sounds: a meteor's impact and a diamond's chime.</summary>
internal static class ImpactSounds
{
    /// <summary>
    /// A meteor strike: a low thump that sweeps down, a burst of noise that darkens as it dies,
    /// a rumbling tail and a few crackles of debris.
    /// </summary>
    public static float[] Collide()
    {
        var samples = new float[Synth.Samples(1.1)];
        var noise = new Noise(77);
        var phase = 0.0;
        var burst = 0f;
        var rumble = 0f;
        for (var n = 0; n < samples.Length; n++)
        {
            var t = (double)n / Synth.SampleRate;
            var attack = (float)Math.Min(1.0, t / 0.002);

            phase += (38 + 80 * Math.Exp(-t / 0.08)) / Synth.SampleRate;
            var thump = (float)Math.Exp(-t / 0.2) * Synth.Sine(phase);

            var white = noise.Next();
            var cutoff = 250 + 5500 * Math.Exp(-t / 0.07);
            burst += (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoff / Synth.SampleRate)) * (white - burst);
            rumble += 0.03f * (white - rumble);

            var crackle = t < 0.5 && noise.Next() > 0.995f ? noise.Next() * (float)Math.Exp(-t / 0.15) : 0f;

            var value = 0.9f * thump
                + 0.75f * burst * (float)Math.Exp(-t / 0.12)
                + 1.6f * rumble * (float)Math.Exp(-t / 0.35)
                + 0.5f * crackle;
            samples[n] = MathF.Tanh(1.4f * attack * value);
        }

        Synth.FadeOut(samples, 0.05);
        Synth.Normalize(samples, 0.9f);
        return samples;
    }

    /// <summary>A bright two-note chime (B5 then E6), bell partials with a touch of shimmer.</summary>
    public static float[] CollectSound()
    {
        var samples = new float[Synth.Samples(0.7)];
        AddChime(samples, 0.0, Synth.NoteHz(83), 0.8f);
        AddChime(samples, 0.07, Synth.NoteHz(88), 1f);
        Synth.FadeOut(samples, 0.03);
        Synth.Normalize(samples, 0.85f);
        return samples;
    }

    private static void AddChime(float[] into, double start, double hz, float level)
    {
        // Partial ratios of a small bell: the last, out of tune, is the shimmer.
        ReadOnlySpan<double> ratios = [1.0, 2.0, 3.0, 4.2];
        ReadOnlySpan<double> amplitudes = [1.0, 0.45, 0.2, 0.12];
        var first = Synth.Samples(start);
        for (var n = 0; first + n < into.Length; n++)
        {
            var t = (double)n / Synth.SampleRate;
            var value = 0.0;
            for (var p = 0; p < ratios.Length; p++)
            {
                value += amplitudes[p] * Math.Exp(-t * 6.0 * Math.Sqrt(ratios[p])) * Synth.Sine(hz * ratios[p] * t);
            }

            into[first + n] += level * (float)(Math.Min(1.0, t / 0.003) * value);
        }
    }
}
