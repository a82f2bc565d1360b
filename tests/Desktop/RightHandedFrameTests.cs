/*
 * Checks the conversion from the engine's frame, where forward is +Z, to the renderer's
 * right-handed one, where it is -Z. The first class covers points, rotations, placements and
 * triangle winding; the second covers the cube faces uploaded for surface maps. Most checks
 * compare two routes, converting before a transform and converting after it, which must meet at
 * the same point.
 */
using System.Numerics;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Tests.Desktop;

public sealed class RightHandedFrameTests
{
    private const float Tolerance = 1e-5f;

    public static TheoryData<Vector3, Vector3> Axes => new()
    {
        { Vector3.UnitX, new Vector3(1, 0, 0) },
        { Vector3.UnitY, new Vector3(0, 1, 0) },
        // Our forward is the direction a right-handed renderer looks into the screen.
        { Vector3.UnitZ, new Vector3(0, 0, -1) },
        { new Vector3(2, -3, 4), new Vector3(2, -3, -4) },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Points_on_our_axes_land_where_a_right_handed_renderer_draws_them(Vector3 engine, Vector3 expected)
    {
        AssertClose(expected, RightHandedFrame.Point(engine));
    }

    [Fact]
    public void A_quarter_turn_about_up_still_takes_forward_to_right()
    {
        var turn = Rotations.AngleAxis(90f, Vector3.UnitY);
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, turn), new Vector3Comparer());

        // Forward becomes (0, 0, -1) after conversion, and the converted turn must still take it
        // to (1, 0, 0). Converting the points but not the rotation would send it to -X.
        var converted = RightHandedFrame.Rotation(turn);
        AssertClose(RightHandedFrame.Point(Vector3.UnitX), Vector3.Transform(RightHandedFrame.Point(Vector3.UnitZ), converted));
    }

    [Fact]
    public void A_placement_moves_converted_vertices_to_the_converted_world_point()
    {
        var rotation = Rotations.Euler(30f, 70f, -20f);
        // Uneven scale, a turn about three axes and a shift are combined so that an error in any
        // part of the matrix shows. System.Numerics multiplies row vectors, so they apply from
        // left to right.
        var placement = Matrix4x4.CreateScale(new Vector3(2f, 0.5f, 3f)) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5f, -1f, 7f);
        var local = new Vector3(0.3f, -1.2f, 0.8f);

        var world = Vector3.Transform(local, placement);
        // The vertices are converted too, so the converted placement has to undo that mirroring,
        // apply the engine's placement and mirror again.
        var drawn = Vector3.Transform(RightHandedFrame.Point(local), RightHandedFrame.Placement(placement));

        AssertClose(RightHandedFrame.Point(world), drawn);
    }

    [Fact]
    public void Every_outward_face_of_a_box_turns_counter_clockwise_for_the_renderer()
    {
        var box = MeshPrimitives.Box(new Vector3(1f, 2f, 3f), Color.White);
        for (var t = 0; t < box.TriangleCount; t++)
        {
            var corners = new Vector3[3];
            for (var k = 0; k < 3; k++)
            {
                // Mirroring one axis reverses a triangle's winding, so the corners are read in the
                // order Corner gives to turn it back.
                corners[k] = RightHandedFrame.Point(box.Positions[box.Indices[t * 3 + RightHandedFrame.Corner(k)]]);
            }

            // Counter-clockwise seen from outside, in a right-handed frame, means the cross
            // product of the edges points out of the face.
            var faceNormal = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
            var outward = RightHandedFrame.Point(box.Normals[box.Indices[t * 3]]);
            // Strictly above zero, so a triangle collapsed to a line fails as well.
            Assert.True(Vector3.Dot(faceNormal, outward) > 0f, $"Triangle {t} faces inwards after conversion.");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"Expected {expected}, got {actual}.");

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < Tolerance;

        /// <summary>
        /// Vectors that are equal within a tolerance must share a hash code, and a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public sealed class SurfaceMapUploadTests
{
    /// <summary>A map whose every texel holds its own direction, as colour and as normal.</summary>
    private static SurfaceMap DirectionMap(int size)
    {
        var colors = new Color[6 * size * size];
        var normals = new Vector3[colors.Length];
        // Made before the arrays are filled, because the loops below need its IndexOf to place
        // each texel.
        var map = new SurfaceMap(size, colors, normals);
        for (var face = 0; face < 6; face++)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // The half steps aim at the texel's centre: with size 6, x = 0 samples at 1/12
                    // and not at the face's border.
                    var d = Vector3.Normalize(SurfaceMap.Direction(face, (x + 0.5f) / size, (y + 0.5f) / size));
                    // Moves each component from -1..1 to 0..1, so -1 is stored as 0 and 0 as 0.5.
                    colors[map.IndexOf(face, x, y)] = new Color(d.X * 0.5f + 0.5f, d.Y * 0.5f + 0.5f, d.Z * 0.5f + 0.5f);
                    normals[map.IndexOf(face, x, y)] = d;
                }
            }
        }

        return map;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachRendererTexelShowsWhatTheMapHoldsInTheMirroredDirection(bool normals)
    {
        const int size = 6;
        var map = DirectionMap(size);
        var bytes = GpuMeshCache.CubeFaces(map, normals);
        for (var face = 0; face < 6; face++)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // The renderer looks this texel up along `seen`; the engine painted that point at the mirrored direction.
                    var seen = Vector3.Normalize(SurfaceMap.Direction(face, (x + 0.5f) / size, (y + 0.5f) / size));
                    // Four bytes are stored for each texel; the fourth is not checked here.
                    var at = map.IndexOf(face, x, y) * 4;
                    // Undoes the packing from 0..255 back to -1..1. A normal is mirrored twice,
                    // once by where it is looked up and once by conversion, so it comes back as
                    // `seen`; a colour is mirrored only by the lookup.
                    var stored = new Vector3(bytes[at], bytes[at + 1], bytes[at + 2]) / 255f * 2f - Vector3.One;

                    // Colours are the engine's direction; normals are turned into the renderer's frame, like every normal.
                    var expected = normals ? seen : RightHandedFrame.Point(seen);
                    // One byte step is 2/255, about 0.008 per component, so 0.02 leaves room for
                    // rounding in all three.
                    Assert.True(Vector3.Distance(expected, stored) < 0.02f, $"face {face} texel ({x}, {y}): {stored}, expected {expected}");
                }
            }
        }
    }
}
