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
    private readonly ParticleBudget budget;

    public ParticleRenderer(ParticleBudget budget)
    {
        this.budget = budget;
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Draws inside a 3D mode; particles <paramref name="view"/> rules out are not handed to the
    /// renderer at all. <paramref name="screenPerSquareUnit"/> is the share of the screen a square
    /// one unit across covers one unit in front of the eye.
    /// </summary>
    public void Draw(ParticleSystem particles, Camera3D camera, ViewFrustum view, float screenPerSquareUnit)
    {
        if (particles.Pools.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawPass(particles, camera, view, screenPerSquareUnit, additive: true);
            DrawPass(particles, camera, view, screenPerSquareUnit, additive: false);
            Rlgl.EnableDepthMask();
        }

        budget.EndFrame();
    }

    public void Dispose() => Raylib.UnloadTexture(dot);

    private void DrawPass(ParticleSystem particles, Camera3D camera, ViewFrustum view, float screenPerSquareUnit, bool additive)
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

                // The square faces the eye: its corners lie within 0.71 of its side from its centre.
                if (!view.MayShow(p.Position, 0.71f * size))
                {
                    continue;
                }

                var depth = MathF.Max(view.Depth(p.Position), view.Near);
                budget.Count(size * size * screenPerSquareUnit / (depth * depth));
                if (!budget.Draws(p))
                {
                    continue;
                }

                var shade = EngineColor.Lerp(look.StartColor, look.EndColor, t);
                var color = ColorConversion.ToBytes(shade with { A = budget.Opacity(shade.A, additive) });
                var extent = new Vector2(size, size);
                Raylib.DrawBillboardPro(camera, dot, source, RightHandedFrame.Point(p.Position), camera.Up, extent, extent / 2f, 0f, color);
            }
        }

        Raylib.EndBlendMode();
    }
}
