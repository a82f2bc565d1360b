using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Services;

/// <summary>The settings as the game ships them, read from the file copied next to the tests.</summary>
internal static class ShippedSettings
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, GameSettingsLoader.FileName);

    public static GameSettings Values { get; } = GameSettingsLoader.Load(Path, null, new DebugLog());
}
