/*
 * Checks when VertexLighting.Suits chooses light per vertex, given a mesh's triangle count,
 * position array length and size on screen. The planet must change over somewhere between 600 and
 * 1000 pixels, while the model parts must be refused outright.
 */
using OrbitRally.Desktop.Rendering;
using OrbitRally.Game.Content;

namespace OrbitRally.Tests.Desktop;

public sealed class VertexLightingTests
{
    [Theory]
    [InlineData(200f, true)]
    [InlineData(600f, true)]    // the run's planet in a 1280×720 window: vertices 10.5 px apart
    [InlineData(1000f, false)]  // seen larger, they fan out past a dozen pixels
    [InlineData(1500f, false)]
    public void A_planet_is_lit_at_its_vertices_only_while_they_lie_close_on_screen(float pixelsAcross, bool perVertex)
    {
        var earth = PlanetSurfaces.Build(PlanetKind.Earth);

        Assert.Equal(perVertex, VertexLighting.Suits(unlit: false, earth.TriangleCount, earth.Positions.Length, pixelsAcross));
    }

    [Fact]
    public void The_cars_gems_and_rocks_keep_their_light_per_pixel_at_any_size()
    {
        var parts = Enumerable.Range(0, CarModels.Count).SelectMany(i => CarModels.Build(i).Parts)
            .Concat(MeteorModel.Build().Parts).Concat(DiamondModel.Build().Parts);

        // Drawn 5 pixels across, a part has its vertices very close together, so spacing alone
        // would favour lighting them; the refusal must come from the mesh itself.
        foreach (var part in parts)
        {
            Assert.False(VertexLighting.Suits(unlit: false, part.Mesh.TriangleCount, part.Mesh.Positions.Length, 5f), $"{part.Mesh.Name} would lose its glints.");
        }
    }
}
