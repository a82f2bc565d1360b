using System.Numerics;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using EngineCamera = OrbitRally.Engine.Rendering.Camera;

namespace OrbitRally.Tests.Perf;

public sealed class ViewFrustumTests
{
    private static readonly Mesh Rock = MeshPrimitives.Sphere(0.5f, Color.White, rings: 8, segments: 12, name: "rock");
    private static readonly Mesh Planet = MeshPrimitives.Sphere(10f, Color.White, rings: 48, segments: 96, name: "planet");
    private static readonly Mesh Crate = MeshPrimitives.Box(new Vector3(30f), Color.White, "crate");

    private static ViewFrustum LookingDownZ(Mesh? occluder)
    {
        var holder = SceneObject.CreateTemplate("eye");
        holder.Transform.Position = new Vector3(0f, 0f, -30f);
        var camera = holder.AddComponent<EngineCamera>();
        var frustum = new ViewFrustum();
        frustum.Set(camera, 16f / 9f);
        if (occluder is not null)
        {
            frustum.OfferOccluder(occluder, Matrix4x4.Identity);
        }

        return frustum;
    }

    [Theory]
    [InlineData(0f, 0f, -20f, true)]     // straight ahead
    [InlineData(0f, 0f, -40f, false)]    // behind the eye
    [InlineData(40f, 0f, -20f, false)]   // far off to the side
    [InlineData(0f, 0f, 20f, false)]     // right behind the planet
    [InlineData(0f, 19f, 20f, true)]     // behind the planet but clear of its rim
    [InlineData(0f, 0f, 10.6f, false)]   // resting on the far side
    public void Culls_only_what_is_certainly_out_of_view(float x, float y, float z, bool shown)
    {
        var frustum = LookingDownZ(Planet);

        Assert.Equal(shown, frustum.MayShow(Rock, Matrix4x4.CreateTranslation(x, y, z)));
    }

    [Theory]
    [InlineData(1f, false)]  // a small puff behind the planet, near its rim
    [InlineData(8f, true)]   // a big one at the same place reaches out past the rim
    public void A_particle_behind_the_planet_is_culled_only_while_all_of_it_is_hidden(float size, bool shown)
    {
        var frustum = LookingDownZ(Planet);

        Assert.Equal(shown, frustum.MayShow(new Vector3(0f, 12f, 20f), 0.71f * size));
    }

    [Fact]
    public void Only_a_round_solid_hides_what_is_behind_it()
    {
        // A box is not offered as an occluder, so what is behind it is still drawn.
        var frustum = LookingDownZ(Crate);

        Assert.True(frustum.MayShow(Rock, Matrix4x4.CreateTranslation(0f, 0f, 20f)));
    }
}
