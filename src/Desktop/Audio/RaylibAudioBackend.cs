using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitRally.Desktop.Audio;

/// <summary>
/// Plays audio sources on the sound device. Each clip is turned into a Raylib sound once; each
/// source gets its own voice (an alias of its clip's sound) so two sources can play one clip
/// at once. A looping source streams its clip instead, and the stream wraps round inside the
/// device's own buffers, so the seam plays without the gap of a restart; volume and pitch
/// follow the source.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioClip, byte[]> wavs = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> gone = new();

    /// <summary>The run's theme, music for <see cref="MusicVolume"/> as the menus' loop is; every other clip is an effect.</summary>
    public const string MusicClip = "mainTheme";

    /// <summary>The menus' loop, music as well.</summary>
    public const string MenuMusicClip = "menuTheme";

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
        AlsaErrorLines.Drop();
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

        if (voices.TryGetValue(source, out var voice) && (voice.Clip != clip || voice.IsStream != source.Loop))
        {
            voice.Unload();
            voices.Remove(source);
            voice = null;
        }

        if (voice is null)
        {
            voice = source.Loop ? Voice.Streamed(clip, WavOf(clip)) : Voice.Aliased(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            voices.Add(source, voice);
        }

        voice.Wanted = true;
        Apply(source, voice);
        voice.Start();
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Wanted = false;
            voice.Halt();
        }
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var voice) && voice.Wanted && (source.Loop || voice.IsSounding);

    public void Release(AudioSource source)
    {
        if (voices.Remove(source, out var voice))
        {
            voice.Unload();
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
            if (voice.IsStream)
            {
                voice.Feed();
            }
            else if (!voice.IsSounding)
            {
                voice.Wanted = false;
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
            voice.Unload();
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
            voice.SetVolume(volume);
        }

        if (pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            voice.SetPitch(pitch);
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

    /// <summary>The clip as a 16-bit mono WAV file in memory, the form a stream reads from.</summary>
    private byte[] WavOf(AudioClip clip)
    {
        if (!wavs.TryGetValue(clip, out var wav))
        {
            var samples = clip.Samples;
            wav = new byte[44 + samples.Length * 2];
            var w = new BinaryWriter(new MemoryStream(wav));
            w.Write("RIFF"u8);
            w.Write(36 + samples.Length * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(clip.SampleRate);
            w.Write(clip.SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples.Length * 2);
            foreach (var sample in samples)
            {
                w.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
            }

            wavs.Add(clip, wav);
        }

        return wav;
    }

    /// <summary>One source's way onto the device: an alias of its clip's sound, or a stream of it for a loop.</summary>
    private sealed class Voice
    {
        private readonly Sound sound;
        private Music music;

        // The stream reads the file in place: its bytes stay pinned until the voice is unloaded.
        private System.Runtime.InteropServices.GCHandle pinned;

        private Voice(AudioClip clip, Sound sound, Music music, bool isStream)
        {
            Clip = clip;
            this.sound = sound;
            this.music = music;
            IsStream = isStream;
            IsMusic = clip.Name is MusicClip or MenuMusicClip;
        }

        public static Voice Aliased(AudioClip clip, Sound sound) => new(clip, sound, default, isStream: false);

        public static Voice Streamed(AudioClip clip, byte[] wav)
        {
            var pinned = System.Runtime.InteropServices.GCHandle.Alloc(wav, System.Runtime.InteropServices.GCHandleType.Pinned);
            Music music;

            // Buffers long enough to ride out a slow frame (a scene load, a busy machine): the stream
            // is only topped up once a frame, and an empty buffer would play as a gap.
            Raylib.SetAudioStreamBufferSizeDefault(clip.SampleRate / 2);
            fixed (byte* fileType = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)pinned.AddrOfPinnedObject(), wav.Length);
            }

            Raylib.SetAudioStreamBufferSizeDefault(0);

            music.Looping = true;
            return new Voice(clip, default, music, isStream: true) { pinned = pinned };
        }

        public AudioClip Clip { get; }

        public bool IsMusic { get; }

        public bool IsStream { get; }

        public bool IsSounding => IsStream ? Raylib.IsMusicStreamPlaying(music) : Raylib.IsSoundPlaying(sound);

        /// <summary>The game asked it to play and has not stopped it.</summary>
        public bool Wanted { get; set; }

        public float Volume { get; set; } = -1f;

        public float Pitch { get; set; } = -1f;

        public void Start()
        {
            if (IsStream)
            {
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
            }
            else
            {
                Raylib.PlaySound(sound);
            }
        }

        public void Halt()
        {
            if (IsStream)
            {
                Raylib.StopMusicStream(music);
            }
            else
            {
                Raylib.StopSound(sound);
            }
        }

        /// <summary>Tops up the stream's buffers; the stream itself wraps round at the clip's end.</summary>
        public void Feed() => Raylib.UpdateMusicStream(music);

        public void SetVolume(float volume)
        {
            if (IsStream)
            {
                Raylib.SetMusicVolume(music, volume);
            }
            else
            {
                Raylib.SetSoundVolume(sound, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (IsStream)
            {
                Raylib.SetMusicPitch(music, pitch);
            }
            else
            {
                Raylib.SetSoundPitch(sound, pitch);
            }
        }

        public void Unload()
        {
            Halt();
            if (IsStream)
            {
                Raylib.UnloadMusicStream(music);
                pinned.Free();
            }
            else
            {
                Raylib.UnloadSoundAlias(sound);
            }
        }
    }
}
