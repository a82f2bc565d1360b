namespace OrbitRally.Engine.Core;

/// <summary>Which platform the game runs on, as far as the game cares.</summary>
public sealed record PlatformInfo(string Name, bool HasBackKey)
{
    /// <summary>The desktop build: Escape is its back key.</summary>
    public static PlatformInfo Desktop { get; } = new("desktop", true);

    /// <summary>A platform without a back key; the game ignores Escape there.</summary>
    public static PlatformInfo WithoutBackKey { get; } = new("no-back-key", false);
}
