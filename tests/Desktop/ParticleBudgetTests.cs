/*
 * Checks how particles are thinned out when together they would cover too many screens. Coverage
 * is added up with Count during a frame, and EndFrame turns the total into the Share that Draws
 * and Opacity then use. Fewer particles are drawn as the share falls, and each is made stronger so
 * that the picture keeps its brightness and density.
 */
using OrbitRally.Desktop.Rendering;

namespace OrbitRally.Tests.Desktop;

public sealed class ParticleBudgetTests
{
    // Life spans as a pool draws them: a flame's 0.6 s, ± a quarter.
    private static Particle[] Flames(int count)
    {
        var random = new Random(5);
        var particles = new Particle[count];
        for (var i = 0; i < count; i++)
        {
            // Between 0.45 and 0.75 s. Nothing else is set on the particles, so the life span is
            // all that Draws can tell them apart by.
            particles[i] = new Particle { Lifetime = 0.6f * (0.75f + 0.5f * (float)random.NextDouble()) };
        }

        return particles;
    }

    /// <summary>
    /// The budget is 1.5 screens, and the coverage is split evenly, so the total is what decides
    /// the share.
    /// </summary>
    private static ParticleBudget AfterFrameCovering(float screens, int particles = 1000)
    {
        var budget = new ParticleBudget(1.5f);
        for (var i = 0; i < particles; i++)
        {
            budget.Count(screens / particles);
        }

        budget.EndFrame();
        return budget;
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1.45f)]
    public void Under_the_budget_every_particle_is_drawn_as_it_is(float screens)
    {
        var budget = AfterFrameCovering(screens);

        Assert.Equal(1f, budget.Share);
        Assert.All(Flames(500), p => Assert.True(budget.Draws(p)));
        foreach (var alpha in new[] { 0f, 0.3f, 0.55f, 1f })
        {
            Assert.Equal(alpha, budget.Opacity(alpha, additive: true));
            Assert.Equal(alpha, budget.Opacity(alpha, additive: false));
        }
    }

    [Fact]
    public void A_crowd_draws_its_share_and_keeps_the_light_and_the_veil_it_would_have()
    {
        var budget = AfterFrameCovering(4f);
        var flames = Flames(20000);

        var drawn = flames.Count(p => budget.Draws(p));

        // 1.5 / 4 = 0.375. Added light of 0.3 then has to become 0.3 / 0.375 = 0.8 for each drawn
        // particle.
        Assert.Equal(0.375f, budget.Share, 4);
        Assert.InRange(drawn / (float)flames.Length, 0.36f, 0.39f);

        // Added light: the drawn ones give what all of them would.
        Assert.Equal(0.3f * flames.Length, budget.Opacity(0.3f, additive: true) * drawn, 0.03f * 0.3f * flames.Length);

        // A veil of eight overlapping puffs is as dense as before when three of them are drawn.
        var thinned = 1f - MathF.Pow(1f - budget.Opacity(0.55f, additive: false), 8f * budget.Share);
        // 8 × 0.375 = 3 puffs, each letting 0.45^(8/3) through, which together gives 0.45^8 again.
        Assert.Equal(1f - MathF.Pow(1f - 0.55f, 8f), thinned, 4);
    }

    [Fact]
    public void The_same_particles_stay_drawn_and_a_larger_share_only_adds_to_them()
    {
        var flames = Flames(5000);
        var dense = AfterFrameCovering(6f);
        var lighter = AfterFrameCovering(3f);

        var drawnDense = flames.Select(p => dense.Draws(p)).ToArray();
        // Asking again must give the same answers; a fresh random draw would make particles
        // flicker.
        Assert.Equal(drawnDense, flames.Select(p => dense.Draws(p)));
        for (var i = 0; i < flames.Length; i++)
        {
            // Shares are 0.25 and 0.5, and whatever is drawn at the smaller must also be drawn at
            // the larger.
            Assert.True(!drawnDense[i] || lighter.Draws(flames[i]), $"Particle {i}, drawn at share {dense.Share}, was dropped at {lighter.Share}.");
        }
    }

    [Fact]
    public void The_default_budget_never_thins_a_real_run_even_at_its_wreck_seen_up_close()
    {
        var budget = new ParticleBudget();
        budget.Count(0.93f);
        budget.EndFrame();

        Assert.Equal(1f, budget.Share);
    }

    [Fact]
    public void Once_the_crowd_has_burnt_out_the_next_frame_draws_everything_again()
    {
        var budget = AfterFrameCovering(5f);
        Assert.True(budget.Share < 1f);

        // Would fail if the earlier 5 screens were still in the total, so EndFrame has to start
        // the count afresh.
        budget.Count(0.2f);
        budget.EndFrame();

        Assert.Equal(1f, budget.Share);
    }
}
