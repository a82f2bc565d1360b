using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Simulates and draws the particles of every active emitter as soft camera-facing dots:
/// flames added to what is behind them, smoke blended over it.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly Dictionary<ParticleEmitter, ParticlePool> pools = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<ParticleEmitter> finished = new();
    private readonly HashSet<ParticleEmitter> emittingNow = new();
    private readonly Random random = new(11);
    private readonly Texture2D dot;

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public int LiveParticles
    {
        get
        {
            var total = 0;
            foreach (var pool in pools.Values)
            {
                total += pool.LiveCount;
            }

            return total;
        }
    }

    /// <summary>Advances every pool by the frame's game time; emitters that are switched off or gone only fade.</summary>
    public void Step(GameRuntime runtime)
    {
        var dt = runtime.Time.FrameDeltaTime;
        runtime.FindAll(emitters);
        emittingNow.Clear();
        foreach (var emitter in emitters)
        {
            if (!emitter.Enabled)
            {
                continue;
            }

            emittingNow.Add(emitter);
            if (!pools.ContainsKey(emitter))
            {
                pools.Add(emitter, new ParticlePool(emitter));
            }
        }

        finished.Clear();
        foreach (var (emitter, pool) in pools)
        {
            pool.Step(dt, emittingNow.Contains(emitter), random);
            if (pool.LiveCount == 0 && !emittingNow.Contains(emitter))
            {
                finished.Add(emitter);
            }
        }

        foreach (var emitter in finished)
        {
            pools.Remove(emitter);
        }
    }

    /// <summary>Draws inside a 3D mode; particles are depth-tested against the scene but do not hide each other.</summary>
    public void Draw(Camera3D camera)
    {
        if (pools.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        DrawPass(camera, additive: true);
        DrawPass(camera, additive: false);
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(dot);

    private void DrawPass(Camera3D camera, bool additive)
    {
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        var source = new Rectangle(0, 0, dot.Width, dot.Height);
        foreach (var pool in pools.Values)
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
                var color = ColorConversion.ToBytes(OrbitRally.Engine.Rendering.Color.Lerp(look.StartColor, look.EndColor, t));
                var extent = new Vector2(size, size);
                Raylib.DrawBillboardPro(camera, dot, source, RightHandedFrame.Point(p.Position), camera.Up, extent, extent / 2f, 0f, color);
            }
        }

        Raylib.EndBlendMode();
    }
}
