using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Audio;

// The game's design fixes this lower-case name; the compiler's warning about it does not apply.
#pragma warning disable CS8981

/// <summary>One named entry of a scene's sound registry: a clip and how to play it.</summary>
public sealed class sound
#pragma warning restore CS8981
{
    /// <summary>The key that <see cref="audioManager.play"/> and <see cref="audioManager.stop"/> look up.</summary>
    public string name = "";

    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume;

    /// <summary>0 to 3; 1 is normal speed.</summary>
    public float pitch;

    public bool loop;

    public bool playOnAwake;

    /// <summary>Made for this entry by the registry when its object is created.</summary>
    public AudioSource? source;
}
