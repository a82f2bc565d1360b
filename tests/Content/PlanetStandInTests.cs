/*
 * Checks the six-faced map that a coarse planet carries in place of detailed geometry. The first
 * test goes from texel to direction and back on a blank map, which proves the addressing. The
 * second relies on that addressing to look up vertices of the full surface and compares colour and
 * normal with the map's.
 */
using System.Numerics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Content;

namespace OrbitRally.Tests.Content;

/// <summary>A planet seen small is drawn as a coarse sphere wearing a map of its full painting; the map must be that painting.</summary>
public class PlanetStandInTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryTexelOfAFaceIsFoundAgainByItsDirection(int face)
    {
        // Six faces of 8 by 8 texels; the colours and normals stay blank because only the
        // addressing is tested.
        var map = new SurfaceMap(8, new Color[6 * 64], new Vector3[6 * 64]);
        var axis = face / 2;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // Adding 0.5 aims at the texel's centre, away from borders where rounding could
                // pick a neighbour.
                var direction = SurfaceMap.Direction(face, (x + 0.5f) / 8, (y + 0.5f) / 8);
                // The factor 3.7 shows that only the direction counts, not its length.
                Assert.Equal((face, x, y), map.TexelAt(direction * 3.7f));

                // The face looks out along its own axis and sign.
                var along = axis switch { 0 => direction.X, 1 => direction.Y, _ => direction.Z };
                // Even faces look along the positive axis and odd ones along the negative: face 5
                // is -Z. The value is exactly 1 or -1, so Direction gives a point on a cube, not a
                // unit vector.
                Assert.Equal(face % 2 == 0 ? 1f : -1f, along);
            }
        }
    }

    [Theory]
    [InlineData(PlanetKind.Earth)]
    [InlineData(PlanetKind.Moon)]
    [InlineData(PlanetKind.Neptune)]
    [InlineData(PlanetKind.Mars)]
    [InlineData(PlanetKind.Venus)]
    [InlineData(PlanetKind.Jupiter)]
    public void APlanetsStandInWearsThePaintingAndReliefOfItsFullSurface(PlanetKind kind)
    {
        var full = PlanetSurfaces.Build(kind);
        var standIn = full.Coarse!;
        var map = standIn.Surface!;
        Assert.Null(full.Surface);
        Assert.True(standIn.TriangleCount * 10 <= full.TriangleCount, $"the stand-in has {standIn.TriangleCount} triangles");
        Assert.InRange(standIn.BoundingRadius, full.BoundingRadius - 0.005f, full.BoundingRadius);

        // At each vertex of the full surface, the nearest texel shows its colour and its slope.
        double colourError = 0, normalError = 0;
        var samples = 0;
        for (var v = 0; v < full.Positions.Length; v += 5)
        {
            var (face, x, y) = map.TexelAt(full.Positions[v]);
            var texel = map.IndexOf(face, x, y);
            var c = map.Colors[texel];
            var expected = full.Colors[v];
            colourError += (MathF.Abs(c.R - expected.R) + MathF.Abs(c.G - expected.G) + MathF.Abs(c.B - expected.B)) / 3f;
            // This is zero when the normals agree and grows with the angle; 0.003 matches a tilt
            // of about 4.4 degrees.
            normalError += 1f - Vector3.Dot(map.Normals[texel], full.Normals[v]);
            Assert.InRange(map.Normals[texel].Length(), 0.999f, 1.001f);
            samples++;
        }

        // The limits apply to the mean, so single vertices on a sharp colour edge may miss by
        // more.
        Assert.True(colourError / samples < 0.02, $"{kind}: mean colour error {colourError / samples:0.000}");
        Assert.True(normalError / samples < 0.003, $"{kind}: mean normal error {normalError / samples:0.0000}");
    }
}
