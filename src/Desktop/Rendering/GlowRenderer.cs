using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Draws each glow as one soft ring added to the sky, behind its body. The ring is sized to the
/// outline the body shows from the eye, which from close by is wider than its radius (the eye
/// sees the limb, not the equator), so the glow hugs the edge from any distance. Only the band
/// outside the body is drawn: the body covers the rest.
/// </summary>
internal sealed class GlowRenderer : IDisposable
{
    private const int TextureSize = 128;

    /// <summary>Where the outline sits in the ring texture, as a fraction of its radius.</summary>
    private const float Outline = 0.76f;

    /// <summary>
    /// Where the drawn ring begins, as a fraction of its radius: inside the outline the body covers
    /// the glow (its lowest ground, 2 % below its radius, still reaches 0.745), so the ring is drawn
    /// as a band from here out, sparing a software renderer over half the pixels of a square.
    /// </summary>
    private const float InnerEdge = 0.7f;

    private const int Segments = 48;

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
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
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
            DrawBand(centre, right * (size / 2f), up * (size / 2f), tint);
        }

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The ring texture on a band facing the eye, from <see cref="InnerEdge"/> out to a polygon
    /// just round the texture's circle (the square's corners are clear in the texture anyway).
    /// </summary>
    private void DrawBand(Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color tint)
    {
        var outer = 1f / MathF.Cos(MathF.PI / Segments);
        Rlgl.SetTexture(ring.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < Segments; i++)
        {
            var (sin0, cos0) = MathF.SinCos(i * MathF.Tau / Segments);
            var (sin1, cos1) = MathF.SinCos((i + 1) * MathF.Tau / Segments);
            Corner(cos0 * InnerEdge, sin0 * InnerEdge);
            Corner(cos0 * outer, sin0 * outer);
            Corner(cos1 * outer, sin1 * outer);
            Corner(cos1 * InnerEdge, sin1 * InnerEdge);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        // x and y from −1 to 1 across the square the texture fills.
        void Corner(float x, float y)
        {
            var at = centre + right * x + up * y;
            Rlgl.TexCoord2f(0.5f + 0.5f * x, 0.5f - 0.5f * y);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }
    }

    public void Dispose() => Raylib.UnloadTexture(ring);
}
