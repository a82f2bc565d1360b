/*
 * Checks the sound library on two levels: the registry entries it hands out, and the samples in
 * their clips. Names is the reference for which sounds exist and in what order, and Clip looks one
 * up by name in a new set of entries. The signal tests work on the raw samples, with Rms as the
 * measure of loudness and FiringHz as the measure of pitch. One test starts a runtime, to see that
 * the audio managers of two scenes do not share sources.
 */
using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Content.Sounds;

namespace OrbitRally.Tests.Audio;

public class SoundLibraryTests
{
    /// <summary>
    /// Must stay above Names: static initializers run in textual order, and Names reads this array.
    /// </summary>
    private static readonly string[] EngineNames = Enumerable.Range(1, 14).Select(n => "car" + n).ToArray();

    private static readonly string[] Names = new[] { "mainTheme", "collide", "collectSound" }.Concat(EngineNames).ToArray();

    public static TheoryData<string> AllNames => new(Names);

    [Fact]
    public void The_registry_entries_name_every_sound_once_and_loop_the_theme_and_engines()
    {
        var entries = SoundLibrary.CreateRegistryEntries();

        Assert.Equal(Names, entries.Select(e => e.name));
        Assert.All(entries, e =>
        {
            Assert.Equal(e.name, e.clip!.Name);
            Assert.Equal(e.name == "mainTheme" || e.name.StartsWith("car", StringComparison.Ordinal), e.loop);
            Assert.InRange(e.volume, 0.1f, 1f);
            Assert.Equal(1f, e.pitch);
            // The source stays empty here because the audio manager fills it in when a scene uses
            // the entry.
            Assert.Null(e.source);
        });
    }

    [Fact]
    public void Each_call_gives_fresh_entries_over_the_same_clips()
    {
        var first = SoundLibrary.CreateRegistryEntries();
        var second = SoundLibrary.CreateRegistryEntries();

        // An entry carries the source of one scene, so each call needs new ones; the clip carries
        // no such state and is shared.
        Assert.All(first.Zip(second), pair =>
        {
            Assert.NotSame(pair.First, pair.Second);
            Assert.Same(pair.First.clip, pair.Second.clip);
        });
    }

    [Fact]
    public void Two_scenes_with_registries_each_get_their_own_sources()
    {
        var scenes = new SceneRegistry()
            .Add("Planet", scene => scene.CreateObject("AudioManager").AddComponent<audioManager>().sounds = SoundLibrary.CreateRegistryEntries())
            .Add("Garage", scene => scene.CreateObject("AudioManager").AddComponent<audioManager>().sounds = SoundLibrary.CreateRegistryEntries());
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        runtime.Scenes.Start("Planet");
        // Read before the second scene loads, since FindFirst then has to find the Garage manager.
        var planetTheme = runtime.FindFirst<audioManager>()!.sounds[0].source;

        runtime.Scenes.LoadScene("Garage");
        runtime.StepFrames(1);

        var garageTheme = runtime.FindFirst<audioManager>()!.sounds[0].source;
        Assert.NotSame(planetTheme, garageTheme);
        Assert.True(garageTheme!.IsAlive);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_mono_audio_that_is_audible_and_never_clips(string name)
    {
        var clip = Clip(name);

        Assert.Equal(22050, clip.SampleRate);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        // The loudest sample must be strong enough to hear, yet stay a little below full scale.
        Assert.InRange(clip.Samples.Max(Math.Abs), 0.3f, 0.95f);
    }

    [Theory]
    [InlineData("mainTheme", 15, 30)]
    [InlineData("collide", 0.3, 2)]
    [InlineData("collectSound", 0.2, 1)]
    [InlineData("car1", 0.5, 3)]
    [InlineData("car14", 0.5, 3)]
    public void Clips_have_their_lengths(string name, double shortest, double longest)
    {
        Assert.InRange(Clip(name).LengthSeconds, shortest, longest);
    }

    [Theory]
    [InlineData("collide")]
    [InlineData("collectSound")]
    public void A_one_shot_starts_at_once_and_ends_in_silence(string name)
    {
        var samples = Clip(name).Samples;

        Assert.True(Rms(samples, 0, Window) > 0.1, "audible in its first 50 ms");
        // Ending on exactly zero means there is no step, and so no click, when the sound stops.
        Assert.Equal(0f, samples[^1]);
        Assert.True(Rms(samples, samples.Length - Window, Window) < 0.01, "silent at its end");
    }

    [Theory]
    [InlineData("mainTheme")]
    [InlineData("car1")]
    [InlineData("car7")]
    [InlineData("car14")]
    public void A_loop_joins_its_end_to_its_start_without_a_click_or_a_gap(string name)
    {
        var samples = Clip(name).Samples;
        // A click is a kink: the change of slope across the loop point stands out from every other.
        var largestKink = 0f;
        // The second difference measures the kink at sample i: 0.1, 0.2, 0.3 gives 0, while 0.1,
        // 0.2, -0.5 gives 0.8. The bounds keep i - 1 and i + 1 inside the clip, so the loop point
        // is left out.
        for (var i = 1; i < samples.Length - 1; i++)
        {
            largestKink = Math.Max(largestKink, Math.Abs(samples[i + 1] - 2 * samples[i] + samples[i - 1]));
        }

        // Two triples of neighbours straddle the loop point: one centred on the last sample, one
        // on the first.
        var kinkAtEnd = Math.Abs(samples[0] - 2 * samples[^1] + samples[^2]);
        var kinkAtStart = Math.Abs(samples[1] - 2 * samples[0] + samples[^1]);
        Assert.True(Math.Max(kinkAtEnd, kinkAtStart) <= largestKink, "the loop point is as smooth as the rest");
        // Fading to silence at both ends would pass the kink check but leave an audible gap, so
        // both edges must keep a good part of the overall level.
        var whole = Rms(samples, 0, samples.Length);
        Assert.True(Rms(samples, samples.Length - Window, Window) > 0.3 * whole, "no fade before the loop point");
        Assert.True(Rms(samples, 0, Window) > 0.3 * whole, "no fade after the loop point");
    }

    [Fact]
    public void The_engines_are_fourteen_different_loops_growing_heavier_with_the_car()
    {
        var engines = EngineNames.Select(Clip).ToArray();

        // Each engine is compared with the one before it, strictly, so no two of the fourteen can
        // share a loudness or a pitch.
        for (var i = 1; i < engines.Length; i++)
        {
            Assert.True(Rms(engines[i].Samples, 0, engines[i].Samples.Length) > Rms(engines[i - 1].Samples, 0, engines[i - 1].Samples.Length), $"{engines[i].Name} louder than {engines[i - 1].Name}");
            Assert.True(FiringHz(engines[i].Samples) < FiringHz(engines[i - 1].Samples), $"{engines[i].Name} lower than {engines[i - 1].Name}");
        }
    }

    [Fact]
    public void A_clip_is_made_once_per_process()
    {
        Assert.Same(SoundLibrary.MainThemeClip(), SoundLibrary.MainThemeClip());
        Assert.Same(SoundLibrary.EngineClip(3), SoundLibrary.EngineClip(3));
        // Engines are numbered 1 to 14; both neighbours of that range must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.EngineClip(15));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.EngineClip(0));
    }

    /// <summary>
    /// 22050 samples a second times 0.05 is 1102.5, cut to a whole sample.
    /// </summary>
    private const int Window = 1102; // 50 ms

    /// <summary>
    /// Single makes the lookup fail on a missing name and on a duplicate one.
    /// </summary>
    private static AudioClip Clip(string name) => SoundLibrary.CreateRegistryEntries().Single(e => e.name == name).clip!;

    private static double Rms(float[] samples, int start, int count)
    {
        var sum = 0.0;
        for (var i = start; i < start + count; i++)
        {
            sum += samples[i] * (double)samples[i];
        }

        return Math.Sqrt(sum / count);
    }

    // The lag at which the loop best matches itself, read as the engine's firing note.
    private static double FiringHz(float[] samples)
    {
        var bestLag = 0;
        var bestMatch = double.MinValue;
        // Whole-number division makes the lags run from 169 to 786 samples, which covers about 130
        // Hz down to 28 Hz. A note outside that range cannot be found.
        for (var lag = 22050 / 130; lag < 22050 / 28; lag++)
        {
            var match = 0.0;
            // Every second sample is enough for the comparison and halves the work. The index
            // wraps round because the clip is a loop.
            for (var i = 0; i < samples.Length; i += 2)
            {
                match += samples[i] * (double)samples[(i + lag) % samples.Length];
            }

            // Strictly greater, so an exact tie keeps the shorter lag: a loop that matches equally
            // at 200 and 400 reads as 110 Hz, not 55.
            if (match > bestMatch)
            {
                (bestMatch, bestLag) = (match, lag);
            }
        }

        return 22050.0 / bestLag;
    }
}
