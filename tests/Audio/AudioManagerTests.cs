/*
 * Checks how the audio manager turns a list of sound entries into sources, and what play and stop
 * by name send to the backend. Each test builds entries with Entry and passes them to Start, which
 * runs a one-scene game for a single frame and returns the manager found in it. The backend
 * collects calls and the sink collects log lines, and Start wires both into the runtime. xUnit
 * makes a new instance of the class for each case, so neither carries anything over.
 */
using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Audio;

namespace OrbitRally.Tests.Audio;

public class AudioManagerTests
{
    private readonly NullAudioBackend backend = new();
    private readonly MemoryLogSink log = new();

    [Fact]
    public void Creation_gives_each_entry_its_own_source_on_the_registry_object_in_order_with_its_settings()
    {
        var entries = new[]
        {
            Entry("mainTheme", "theme", volume: 0.5f, pitch: 1f, loop: true, playOnAwake: false),
            Entry("collide", "crash", volume: 1f, pitch: 0.8f, loop: false, playOnAwake: true),
            Entry("car3", "engine", volume: 0f, pitch: 3f, loop: true, playOnAwake: true),
        };

        var registry = Start(entries);

        var sources = registry.Object.Components.OfType<AudioSource>().ToArray();
        // The sources are read back from the test's own array, so the manager must have written
        // them into these entries, in order.
        Assert.Equal(entries.Select(e => e.source), sources);
        Assert.Equal(
            entries.Select(e => (e.clip, e.volume, e.pitch, e.loop, e.playOnAwake)),
            sources.Select(s => (s.Clip, s.Volume, s.Pitch, s.Loop, s.PlayOnAwake)));
        // Two entries have playOnAwake set, yet nothing may have reached the backend by now: the
        // flag only ends up on the source.
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void An_empty_registry_creates_no_sources()
    {
        var registry = Start([]);

        Assert.Empty(registry.Object.Components.OfType<AudioSource>());
    }

    [Fact]
    public void Play_and_stop_reach_only_the_first_entry_of_a_name_and_play_restarts()
    {
        var registry = Start([Entry("collectSound", "first"), Entry("collectSound", "second"), Entry("collide", "crash")]);

        registry.play("collectSound");
        registry.play("collectSound");
        registry.stop("collectSound");
        registry.play("collide");

        // The second play is passed on although the sound is already playing, and the clip
        // "second" never appears.
        Assert.Equal(new[] { ("play", "first"), ("play", "first"), ("stop", "first"), ("play", "crash") }, backend.Calls);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("MainTheme")]
    [InlineData("maintheme")]
    [InlineData("mainTheme ")]
    [InlineData("")]
    [InlineData("car15")]
    public void A_name_without_an_exact_entry_warns_once_and_changes_nothing(string name)
    {
        var registry = Start([Entry("mainTheme", "theme", loop: true)]);
        // Started first so that the last assertion can show a failed stop leaves the theme
        // playing.
        registry.play("mainTheme");
        backend.Calls.Clear();

        registry.play(name);
        Assert.Contains(name, Assert.Single(log.Warnings));
        // Cleared so that the next Single counts the warning from stop alone.
        log.Clear();
        registry.stop(name);
        Assert.Contains(name, Assert.Single(log.Warnings));

        Assert.Empty(backend.Calls);
        Assert.True(registry.sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void Stop_of_a_silent_sound_leaves_it_silent_and_play_after_stop_starts_again()
    {
        var registry = Start([Entry("mainTheme", "theme", loop: true)]);
        var source = registry.sounds[0].source!;

        registry.stop("mainTheme");
        Assert.False(source.IsPlaying);
        registry.play("mainTheme");
        registry.stop("mainTheme");
        registry.play("mainTheme");

        Assert.True(source.IsPlaying);
    }

    private static sound Entry(string name, string clipName, float volume = 1f, float pitch = 1f, bool loop = false, bool playOnAwake = false) => new()
    {
        name = name,
        clip = new AudioClip(clipName, new float[16], 22050),
        volume = volume,
        pitch = pitch,
        loop = loop,
        playOnAwake = playOnAwake,
    };

    private audioManager Start(sound[] entries)
    {
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        // The entries are set while the scene is being built, so they are in place before the
        // first frame runs.
        var scenes = new SceneRegistry().Add("Planet", scene => scene.CreateObject("AudioManager").AddComponent<audioManager>().sounds = entries);
        var runtime = new GameRuntime(new RuntimeOptions { Audio = backend, Log = debugLog, Scenes = scenes });
        runtime.Scenes.Start("Planet");
        runtime.StepFrames(1);
        return runtime.FindFirst<audioManager>()!;
    }
}
