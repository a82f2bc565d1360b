using System.Reflection;

namespace OrbitRally.Desktop;

/// <summary>The release this build belongs to, as set once in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
