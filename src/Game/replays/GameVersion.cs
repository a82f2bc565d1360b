using System.Reflection;

namespace OrbitRally.Game.Replays;

/// <summary>The game's version as the build stamps it; a replay plays back only on the version that made it.</summary>
public static class GameVersion
{
    /// <summary>The version number, without the build's source-revision suffix.</summary>
    public static string Current { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0";
        var plus = stamped.IndexOf('+');
        return plus < 0 ? stamped : stamped[..plus];
    }
}
