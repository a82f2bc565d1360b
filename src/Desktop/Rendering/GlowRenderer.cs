using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Draws each glow as one soft ring added to the sky, behind its body. The ring is sized to the
/// outline the body shows from the eye, which from close by is wider than its radius (the eye
/// sees the limb, not the equator), so the glow hugs the edge from any distance.
/// </summary>
internal sealed class GlowRenderer : IDisposable
{
    private const int TextureSize = 128;

    /// <summary>Where the outline sits in the ring texture, as a fraction of its radius.</summary>
    private const float Outline = 0.76f;

    private readonly Texture2D ring;
    private readonly List<Glow> glows = new();

    public GlowRenderer()
    {
        var image = Raylib.GenImageColor(TextureSize, TextureSize, Raylib_cs.Color.Blank);
        const float half = TextureSize / 2f;
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var r = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
                var alpha = r <= Outline ? 1f : MathF.Pow(MathF.Max(0f, 1f - (r - Outline) / (1f - Outline)), 2.4f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f)));
            }
        }

        ring = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(ring, TextureFilter.Bilinear);
    }

    /// <summary>Draws inside a 3D mode, after the sky and before the bodies.</summary>
    public void Draw(GameRuntime runtime, Camera3D camera)
    {
        runtime.FindAll(glows);
        if (glows.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        var source = new Rectangle(0, 0, ring.Width, ring.Height);
        foreach (var glow in glows)
        {
            if (!glow.IsActiveAndEnabled)
            {
                continue;
            }

            var centre = RightHandedFrame.Point(glow.Transform.Position);
            var radius = glow.Radius * glow.Transform.LossyScale.X;
            var distance = Vector3.Distance(camera.Position, centre);
            if (radius <= 0f || distance <= radius * 1.02f)
            {
                continue;
            }

            // The limb's radius on a plane through the centre, square to the eye.
            var sine = radius / distance;
            var limb = radius / MathF.Sqrt(1f - sine * sine);
            var size = 2f * limb / Outline;
            var tint = ColorConversion.ToBytes(glow.Color.Scaled(Math.Clamp(glow.Intensity, 0f, 1.5f)));
            var extent = new Vector2(size, size);
            Raylib.DrawBillboardPro(camera, ring, source, centre, camera.Up, extent, extent / 2f, 0f, tint);
        }

        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(ring);
}
