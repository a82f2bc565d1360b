/*
 * Checks how the renderer's particle system follows the emitters of a running game. Build starts a
 * scene with one emitter at height 10, and Step advances the game and then the particles, one pair
 * per frame at 60 frames a second. On that base the tests cover the steady number of particles,
 * fading after an emitter stops, freezing with game time, and clearing when the scene changes.
 */
using System.Numerics;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Tests.Desktop;

public sealed class ParticleSystemTests
{
    private static (GameRuntime Runtime, ParticleEmitter Emitter, ParticleSystem Particles) Build()
    {
        var scenes = new SceneRegistry().Add("Elsewhere", _ => { }).Add("Flame", s =>
        {
            var o = s.CreateObject("flame");
            o.Transform.Position = new Vector3(0f, 10f, 0f);
            var e = o.AddComponent<ParticleEmitter>();
            e.Rate = 60f;
            e.Lifetime = 0.5f;
            e.Speed = 2f;
            // No spread gives a jet straight along the emitter's axis, so the position test can
            // demand an X near zero.
            e.Spread = 0f;
        });
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        runtime.Scenes.Start("Flame");
        return (runtime, runtime.FindFirst<ParticleEmitter>()!, new ParticleSystem());
    }

    private static void Step(GameRuntime runtime, ParticleSystem particles, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The game goes first, so the particle step sees this frame's time, emitter state and
            // scene.
            runtime.Frame(1f / 60f);
            particles.Step(runtime);
        }
    }

    [Fact]
    public void An_emitter_keeps_about_rate_times_lifetime_particles_moving_along_its_axis()
    {
        var (runtime, _, particles) = Build();

        // Two seconds is four average lifetimes, long enough for births and deaths to balance.
        Step(runtime, particles, 120);

        // 60 a second living 0.5 s ± a quarter: about 30 alive.
        Assert.InRange(particles.LiveParticles, 20, 40);
        foreach (var p in particles.Pools.Single().Live)
        {
            Assert.True(p.Position.Y > 10f && MathF.Abs(p.Position.X) < 1e-3f, $"A thin upward jet went to {p.Position}.");
        }
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void A_gone_or_stopped_emitter_lets_its_particles_fade_then_its_pool_goes(string how)
    {
        var (runtime, emitter, particles) = Build();
        Step(runtime, particles, 60);
        var before = particles.LiveParticles;

        switch (how)
        {
            case "destroyed":
                emitter.Object.Destroy();
                break;
            case "disabled":
                emitter.Enabled = false;
                break;
            default:
                emitter.Object.SetActive(false);
                break;
        }

        // 0.1 s is shorter than the shortest life (0.5 s less a quarter, 0.375 s), so the youngest
        // particles must survive while older ones die unreplaced.
        Step(runtime, particles, 6);
        Assert.InRange(particles.LiveParticles, 1, before - 1);

        // A further second outlasts the longest life of 0.625 s, so both the particles and their
        // pool must be gone.
        Step(runtime, particles, 60);
        Assert.Equal(0, particles.LiveParticles);
        Assert.Empty(particles.Pools);
    }

    [Fact]
    public void Paused_game_time_freezes_the_particles()
    {
        var (runtime, _, particles) = Build();
        Step(runtime, particles, 30);
        // Copied out as an array, so the comparison below is against the values at this moment.
        var frozen = particles.Pools.Single().Live.ToArray();

        runtime.Time.TimeScale = 0f;
        Step(runtime, particles, 30);

        Assert.Equal(frozen, particles.Pools.Single().Live.ToArray());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Leaving_the_scene_takes_its_particles_along_even_at_a_standstill(float timeScale)
    {
        var (runtime, _, particles) = Build();
        Step(runtime, particles, 30);
        // At scale 0 no particle ages, so the clearing has to come from the scene change and not
        // from lifetimes running out.
        runtime.Time.TimeScale = timeScale;

        runtime.Scenes.LoadScene("Elsewhere");
        Step(runtime, particles, 1);

        Assert.Equal(0, particles.LiveParticles);
        Assert.Empty(particles.Pools);
    }
}
