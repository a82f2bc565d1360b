using System.Text.Json.Serialization;

namespace OrbitRally.Game.Settings;

/// <summary>Generated readers for the value types a settings file holds, so loading needs no reflection.</summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
