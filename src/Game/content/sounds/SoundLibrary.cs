using OrbitRally.Engine.Audio;
using OrbitRally.Game.Audio;

namespace OrbitRally.Game.Content.Sounds;

/// <summary>
/// The game's own sounds, made in code. Each clip is generated the first time it is asked for
/// and shared from then on.
/// </summary>
public static class SoundLibrary
{
    public const string MainThemeName = "mainTheme";
    public const string CollideName = "collide";
    public const string CollectSoundName = "collectSound";

    /// <summary>The menus' music, heard whenever no run is under way.</summary>
    public const string MenuThemeName = "menuTheme";

    /// <summary>How many engine sounds there are: "car1" to "car14".</summary>
    public const int EngineCount = EngineSounds.Count;

    private static readonly Lazy<AudioClip> Theme = new(() => Clip(MainThemeName, MainTheme.Render()));
    private static readonly Lazy<AudioClip> Menu = new(() => Clip(MenuThemeName, MenuLoop.Render()));
    private static readonly Lazy<AudioClip> Impact = new(() => Clip(CollideName, ImpactSounds.Collide()));
    private static readonly Lazy<AudioClip> Chime = new(() => Clip(CollectSoundName, ImpactSounds.CollectSound()));
    private static readonly Lazy<AudioClip>[] Engines = CreateEngines();

    /// <summary>The run's music, about 19 s, made to loop.</summary>
    public static AudioClip MainThemeClip() => Theme.Value;

    /// <summary>The menus' quiet loop, 15 s.</summary>
    public static AudioClip MenuThemeClip() => Menu.Value;

    /// <summary>A meteor hitting the car.</summary>
    public static AudioClip CollideClip() => Impact.Value;

    /// <summary>A diamond picked up.</summary>
    public static AudioClip CollectSoundClip() => Chime.Value;

    /// <summary>The engine loop of car <paramref name="carNumber"/> (1 to 14), named "car&lt;n&gt;".</summary>
    public static AudioClip EngineClip(int carNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(carNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(carNumber, EngineCount);
        return Engines[carNumber - 1].Value;
    }

    /// <summary>
    /// Fresh entries for a scene's <see cref="audioManager"/>: every sound the game plays, the
    /// theme and the engines looped. Each call gives new entries (a registry fills in their
    /// sources); the clips are shared.
    /// </summary>
    public static sound[] CreateRegistryEntries()
    {
        var entries = new sound[3 + EngineCount];
        entries[0] = Entry(MainThemeClip(), 0.5f, loop: true);
        entries[1] = Entry(CollideClip(), 0.9f, loop: false);
        entries[2] = Entry(CollectSoundClip(), 0.7f, loop: false);
        for (var car = 1; car <= EngineCount; car++)
        {
            entries[2 + car] = Entry(EngineClip(car), 0.6f, loop: true);
        }

        return entries;
    }

    private static sound Entry(AudioClip clip, float volume, bool loop) =>
        new() { name = clip.Name, clip = clip, volume = volume, pitch = 1f, loop = loop, playOnAwake = false };

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.SampleRate);

    private static Lazy<AudioClip>[] CreateEngines()
    {
        var engines = new Lazy<AudioClip>[EngineCount];
        for (var i = 0; i < engines.Length; i++)
        {
            var carNumber = i + 1;
            engines[i] = new Lazy<AudioClip>(() => Clip("car" + carNumber, EngineSounds.Render(carNumber)));
        }

        return engines;
    }
}
