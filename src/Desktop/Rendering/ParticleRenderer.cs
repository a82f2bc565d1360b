using System.Numerics;
using Raylib_cs;
using EngineColor = OrbitRally.Engine.Rendering.Color;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Draws the particles as soft camera-facing dots: flames added to what is behind them, smoke
/// blended over it. They are depth-tested against the scene but do not hide each other.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly Texture2D dot;

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>Draws inside a 3D mode.</summary>
    public void Draw(ParticleSystem particles, Camera3D camera)
    {
        if (particles.Pools.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        DrawPass(particles, camera, additive: true);
        DrawPass(particles, camera, additive: false);
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(dot);

    private void DrawPass(ParticleSystem particles, Camera3D camera, bool additive)
    {
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        var source = new Rectangle(0, 0, dot.Width, dot.Height);
        foreach (var pool in particles.Pools)
        {
            var look = pool.Look;
            if (look.Additive != additive)
            {
                continue;
            }

            foreach (ref readonly var p in pool.Live)
            {
                var t = Math.Clamp(p.Progress, 0f, 1f);
                var size = look.StartSize + (look.EndSize - look.StartSize) * t;
                var color = ColorConversion.ToBytes(EngineColor.Lerp(look.StartColor, look.EndColor, t));
                var extent = new Vector2(size, size);
                Raylib.DrawBillboardPro(camera, dot, source, RightHandedFrame.Point(p.Position), camera.Up, extent, extent / 2f, 0f, color);
            }
        }

        Raylib.EndBlendMode();
    }
}
