using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Audio;

/// <summary>
/// A scene's sound registry: every sound is played and stopped through it by name. Callers find
/// it by type at each call and keep no reference to it.
/// </summary>
public sealed class audioManager : Component
{
    /// <summary>The scene's entries; a lookup takes the first entry with the name.</summary>
    public sound[] sounds = [];

    protected override void OnCreate()
    {
        // Every source exists before any set-up of the scene, so the first play always finds it.
        foreach (var s in sounds)
        {
            var source = Object.AddComponent<AudioSource>();
            s.source = source;
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            source.PlayOnAwake = s.playOnAwake;
        }
    }

    /// <summary>Starts the named sound from the beginning of its clip, restarting it if it plays already.</summary>
    public void play(string name)
    {
        var entry = Find(name);
        if (entry is null)
        {
            Runtime.Log.Warning($"no sound named '{name}' in the registry; nothing played");
            return;
        }

        entry.source?.Play();
    }

    /// <summary>Stops the named sound; a sound that is not playing stays silent.</summary>
    public void stop(string name)
    {
        var entry = Find(name);
        if (entry is null)
        {
            Runtime.Log.Warning($"no sound named '{name}' in the registry; nothing stopped");
            return;
        }

        entry.source?.Stop();
    }

    private sound? Find(string name)
    {
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }
}
