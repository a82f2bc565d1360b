using System.Numerics;
using EngineColor = OrbitRally.Engine.Rendering.Color;

namespace OrbitRally.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to what Raylib takes.</summary>
internal static class ColorConversion
{
    public static Raylib_cs.Color ToBytes(EngineColor c, float alpha = 1f) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>One colour channel, 0..1, as the byte Raylib takes.</summary>
    public static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
