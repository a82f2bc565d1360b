using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitRally.Desktop.Audio;

/// <summary>
/// Plays audio sources on the sound device. Each clip is turned into a Raylib sound once; each
/// source gets its own voice (an alias of its clip's sound) so two sources can play one clip
/// at once. Looping voices are restarted when they run out; volume and pitch follow the source.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> gone = new();

    /// <summary>The clip that counts as music for <see cref="MusicVolume"/>; every other clip is an effect.</summary>
    public const string MusicClip = "mainTheme";

    private RaylibAudioBackend()
    {
    }

    /// <summary>The player's music volume (0..1), applied on top of each source's own volume.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The player's volume for every sound but the music (0..1).</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>
    /// Opens the sound device. Without one (a machine with no sound card) the game runs in
    /// silence: one warning, and a backend that plays nothing.
    /// </summary>
    public static IAudioBackend Open(DebugLog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioBackend();
        }

        log.Warning("No audio device could be opened; the game runs without sound.");
        return new NullAudioBackend { Record = false };
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }

        if (voices.TryGetValue(source, out var voice) && voice.Clip != clip)
        {
            Raylib.UnloadSoundAlias(voice.Sound);
            voices.Remove(source);
            voice = null;
        }

        if (voice is null)
        {
            voice = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            voices.Add(source, voice);
        }

        voice.Wanted = true;
        Apply(source, voice);
        Raylib.PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Wanted = false;
            Raylib.StopSound(voice.Sound);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var voice) && voice.Wanted && (source.Loop || Raylib.IsSoundPlaying(voice.Sound));

    public void Release(AudioSource source)
    {
        if (voices.Remove(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>Once a frame: follow volume and pitch, restart loops, let go of finished one-shots' sources that are gone.</summary>
    public void Update()
    {
        gone.Clear();
        foreach (var (source, voice) in voices)
        {
            if (!source.IsAlive)
            {
                gone.Add(source);
                continue;
            }

            if (!voice.Wanted)
            {
                continue;
            }

            Apply(source, voice);
            if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                if (source.Loop)
                {
                    Raylib.PlaySound(voice.Sound);
                }
                else
                {
                    voice.Wanted = false;
                }
            }
        }

        foreach (var source in gone)
        {
            Release(source);
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Apply(AudioSource source, Voice voice)
    {
        var volume = Math.Clamp(source.Volume, 0f, 1f) * Math.Clamp(voice.IsMusic ? MusicVolume : EffectsVolume, 0f, 1f);
        var pitch = Math.Clamp(source.Pitch, 0.05f, 8f);
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            Raylib.SetSoundVolume(voice.Sound, volume);
        }

        if (pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            // Raylib copies the samples into the device's format, so the clip's array is only lent.
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            sounds.Add(clip, sound);
        }

        return sound;
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
            IsMusic = clip.Name == MusicClip;
        }

        public AudioClip Clip { get; }

        public bool IsMusic { get; }

        public Sound Sound { get; }

        /// <summary>The game asked it to play and has not stopped it.</summary>
        public bool Wanted { get; set; }

        public float Volume { get; set; } = -1f;

        public float Pitch { get; set; } = -1f;
    }
}
