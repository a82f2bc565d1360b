using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Engine.Core;

/// <summary>What a runtime is built with; anything left out gets a headless default.</summary>
public sealed class RuntimeOptions
{
    public DebugLog? Log { get; init; }

    public IPreferences? Preferences { get; init; }

    public IAudioBackend? Audio { get; init; }

    public PlatformInfo? Platform { get; init; }

    public SceneRegistry? Scenes { get; init; }

    /// <summary>The seed a runtime takes when none is given: a headless session gives the same run every time.</summary>
    public const int DefaultSeed = 1;

    public int Seed { get; init; } = DefaultSeed;
}
