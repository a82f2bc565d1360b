namespace OrbitRally.Game.Content.Sounds;

/// <summary>
/// The garage's engine loops, one per car, from a soft hum (car 1) to a heavy rumble (car 14):
/// as the power rises the firing note drops, more and stronger harmonics come in, the firing
/// pulses get rougher, the noise grows and the whole is driven harder.
/// </summary>
internal static class EngineSounds
{
    public const int Count = 14;

    // One second: every frequency below is a whole number of hertz, so each loop ends where it began.
    private const double LoopSeconds = 1.0;
    private const int WobbleHz = 3;

    public static float[] Render(int carNumber)
    {
        var power = (carNumber - 1) / (double)(Count - 1);
        var pulseHz = (int)Math.Round(Lerp(48, 17, power)); // half the firing note
        var firingHz = 2 * pulseHz;
        var harmonics = 3 + (int)Math.Round(9 * power);
        var rolloff = Lerp(2.2, 0.9, power);
        var pulseDepth = Lerp(0.08, 0.55, power);
        var noiseLevel = (float)Lerp(0.03, 0.45, power);
        var drive = (float)Lerp(1.0, 2.6, power);

        var weights = new double[harmonics + 1];
        for (var h = 1; h <= harmonics; h++)
        {
            weights[h] = 1.0 / Math.Pow(h, rolloff);
        }

        var samples = new float[Synth.Samples(LoopSeconds)];
        var rumble = new float[samples.Length];
        var noise = new Noise((uint)(1000 + carNumber));
        for (var n = 0; n < rumble.Length; n++)
        {
            rumble[n] = noise.Next();
        }

        Synth.LowPassLooped(rumble, Lerp(500, 220, power));
        Synth.Normalize(rumble, 1f);

        for (var n = 0; n < samples.Length; n++)
        {
            var t = (double)n / Synth.SampleRate;
            var cycles = firingHz * t + 0.15 * Synth.Sine(WobbleHz * t);
            var tone = 0.0;
            for (var h = 1; h <= harmonics; h++)
            {
                tone += weights[h] * Synth.Sine(h * cycles);
            }

            var pulse = 0.5 + 0.5 * Synth.Sine(pulseHz * t);
            var firing = 1.0 - pulseDepth + pulseDepth * pulse * pulse * 2.0;
            var value = (float)(firing * tone) + noiseLevel * (float)firing * rumble[n];
            samples[n] = MathF.Tanh(drive * 0.6f * value);
        }

        // Louder with power, measured as the ear does (by the average level), never beyond 0.95 at a peak.
        Synth.NormalizeLevel(samples, (float)Lerp(0.30, 0.56, power), 0.95f);
        return samples;
    }

    private static double Lerp(double from, double to, double amount) => from + (to - from) * amount;
}
