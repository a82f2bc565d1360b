using OrbitRally.Engine.Audio;

namespace OrbitRally.Engine.Core;

/// <summary>A sound player attached to an object. Playing starts the clip from its beginning.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Kept for the platform; the game starts its sounds only by <see cref="Play"/>.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => Object.Runtime?.Audio.IsPlaying(this) ?? false;

    public void Play() => Object.Runtime?.Audio.Play(this);

    public void Stop() => Object.Runtime?.Audio.Stop(this);

    protected internal override void OnDestroyed() => Object.Runtime?.Audio.Release(this);
}

/// <summary>Where audio sources are heard: a device in the window, nothing in tests.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>The source is gone; free anything held for it.</summary>
    void Release(AudioSource source);
}

/// <summary>Silence that remembers what it was asked to do, so tests can check it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly HashSet<AudioSource> playing = new();

    /// <summary>Every call, as ("play" or "stop", clip name).</summary>
    public List<(string Action, string Clip)> Calls { get; } = new();

    /// <summary>Record calls (tests) or not (the long headless runs, where the list would only grow).</summary>
    public bool Record { get; set; } = true;

    public void Play(AudioSource source)
    {
        if (Record)
        {
            Calls.Add(("play", source.Clip?.Name ?? ""));
        }

        playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        if (Record)
        {
            Calls.Add(("stop", source.Clip?.Name ?? ""));
        }

        playing.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void Release(AudioSource source) => playing.Remove(source);
}
