/*
 * Checks the geometry and the colour that let a raised button be drawn as one face plus a thin
 * sliver, instead of a full drop shape with a face on top. Edge gives the face's upper and lower
 * chains of points, and Sliver builds triangles from the chain on the side where the drop shows.
 * The first test samples a grid of points to compare the covered areas, and the last one checks
 * that a single blended colour equals two layers. The helpers at the end are independent geometry
 * and blending code to compare against.
 */
using System.Numerics;
using OrbitRally.Desktop.Ui;
using Raylib_cs;
using EngineColor = OrbitRally.Engine.Rendering.Color;

namespace OrbitRally.Tests.Desktop;

public sealed class LiftedFaceTests
{
    [Theory]
    [InlineData(30f, 490f, 200f, 200f, 1f, 4f)] // a round steering control at rest
    [InlineData(30f, 490f, 200f, 200f, 1f, -1f)] // held: its drop peeks out above
    [InlineData(220.4f, 305.7f, 340f, 86f, 0.35f, 4f)] // a menu button
    [InlineData(15f, 12f, 60f, 150f, 0.8f, 2.5f)] // taller than wide
    public void The_face_and_its_sliver_cover_what_the_face_and_its_drop_cover_each_point_once(float x, float y, float width, float height, float roundness, float drop)
    {
        var face = new Rectangle(x, y, width, height);
        var top = new Vector2[LiftedFace.ChainPoints];
        var bottom = new Vector2[LiftedFace.ChainPoints];
        Assert.True(LiftedFace.Edge(face, roundness, bottom: false, top));
        Assert.True(LiftedFace.Edge(face, roundness, bottom: true, bottom));
        // Both chains run the same way across, so the lower one is reversed to close a single loop
        // around the face.
        var outline = top.Concat(bottom.Reverse()).ToArray();
        var sliver = new Vector2[LiftedFace.SliverCorners];
        // A positive drop moves down the screen and shows below the lower chain; a negative one
        // shows above the upper chain.
        LiftedFace.Sliver(drop > 0f ? bottom : top, drop, sliver);

        // Every triangle turns one way, as Raylib's own, or culling would drop it.
        for (var i = 0; i < sliver.Length; i += 3)
        {
            // Zero is allowed, since a triangle without area covers nothing.
            Assert.True(Turn(sliver[i], sliver[i + 1], sliver[i + 2]) <= 0f, $"Triangle {i / 3} is turned the other way.");
        }

        var checkedPoints = 0;
        for (var py = y - 6f; py < y + height + 6f; py += 0.67f)
        {
            for (var px = x - 2f; px < x + width + 2f; px += 0.73f)
            {
                var p = new Vector2(px, py);
                // Points within a hundredth of a pixel of either outline are skipped, because
                // rounding there could put them on either side.
                if (NearEdge(p, outline, 0f) || NearEdge(p, outline, drop))
                {
                    continue;
                }

                var inFace = Inside(p, outline, 0f);
                var inDrop = Inside(p, outline, drop);
                var sliverCover = 0;
                for (var i = 0; i < sliver.Length; i += 3)
                {
                    sliverCover += InTriangle(p, sliver[i], sliver[i + 1], sliver[i + 2]) ? 1 : 0;
                }

                // With a translucent colour, a point covered twice would be blended twice and show
                // as a darker or brighter seam.
                Assert.True(sliverCover <= 1, $"({px}, {py}) lies under {sliverCover} of the sliver's triangles.");
                Assert.False(inFace && sliverCover > 0, $"({px}, {py}) lies under the face and the sliver.");

                // At the very ends of a round face, where it is thinner than its lift, the sliver
                // reaches a tenth of a pixel past the drop.
                var atAnEnd = px < x + 0.2f || px > x + width - 0.2f;
                Assert.True(atAnEnd || (inFace || inDrop) == (inFace || sliverCover > 0), $"({px}, {py}): face {inFace}, drop {inDrop}, sliver {sliverCover}.");
                checkedPoints++;
            }
        }

        // Guards against a test that passes because nearly every sample was skipped; the smallest
        // case has about 21,000 grid points.
        Assert.True(checkedPoints > 10000);
    }

    [Fact]
    public void A_rectangle_Raylib_draws_square_keeps_its_two_layers()
    {
        var points = new Vector2[LiftedFace.ChainPoints];
        // False tells the caller that no rounded chain exists: here for zero roundness, and below
        // for a rectangle only half a pixel wide.
        Assert.False(LiftedFace.Edge(new Rectangle(0, 0, 100, 40), 0f, bottom: true, points));
        Assert.False(LiftedFace.Edge(new Rectangle(0, 0, 0.5f, 40), 1f, bottom: true, points));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.22f)] // the steering controls' white
    [InlineData(0.3f, 0.8f, 0.5f, 1f)] // an opaque button
    [InlineData(0.9f, 0.7f, 0.2f, 0.6f)] // a button fading in
    public void One_layer_of_the_face_over_its_drop_blends_as_the_drop_and_then_the_face(float r, float g, float b, float a)
    {
        var face = new EngineColor(r, g, b, a);
        var drop = new EngineColor(0f, 0f, 0f, 0.35f * a);
        var one = LiftedFace.Over(face, drop);
        foreach (var background in new[] { 0f, 0.04f, 0.5f, 0.9f, 1f })
        {
            var behind = new EngineColor(background, background * 0.8f, 1f - background, 1f);
            // The drop goes down first and the face second, the order that the single colour has
            // to reproduce. For a face alpha of 0.22 the drop's is 0.077, so the one layer must
            // cover 1 - 0.78 × 0.923, about 0.28.
            var twice = Blend(Blend(behind, drop), face);
            var once = Blend(behind, one);
            Assert.Equal(twice.R, once.R, 5);
            Assert.Equal(twice.G, once.G, 5);
            Assert.Equal(twice.B, once.B, 5);
        }

        if (a >= 1f)
        {
            // An opaque face hides its drop completely, so the colour must come back exactly,
            // without rounding.
            Assert.Equal(face, one);
        }
    }

    private static EngineColor Blend(EngineColor below, EngineColor over) => new(
        over.R * over.A + below.R * (1f - over.A),
        over.G * over.A + below.G * (1f - over.A),
        over.B * over.A + below.B * (1f - over.A),
        1f);

    /// <summary>
    /// Twice the signed area of the triangle. With y pointing down, a negative result means
    /// counter-clockwise on the screen: (0,0), (0,1), (1,1) gives -1.
    /// </summary>
    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float t1 = Turn(a, b, p), t2 = Turn(b, c, p), t3 = Turn(c, a, p);
        var area = Turn(a, b, c);
        // Strict comparisons leave points on an edge outside, so neighbouring triangles never both
        // claim one.
        return area != 0f && (area < 0f ? t1 < 0f && t2 < 0f && t3 < 0f : t1 > 0f && t2 > 0f && t3 > 0f);
    }

    // Even-odd crossing test against the outline moved down by shift.
    private static bool Inside(Vector2 p, Vector2[] outline, float shift)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i] + new Vector2(0f, shift);
            var b = outline[j] + new Vector2(0f, shift);
            // The first condition holds only when the edge's ends lie on different sides of p's
            // height, so b.Y - a.Y cannot be zero in the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static bool NearEdge(Vector2 p, Vector2[] outline, float shift)
    {
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i] + new Vector2(0f, shift);
            var b = outline[j] + new Vector2(0f, shift);
            var ab = b - a;
            // Position of the nearest point along the segment, clamped to its ends; a segment of
            // zero length would otherwise divide by zero.
            var t = ab.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, a + ab * t) < 0.01f)
            {
                return true;
            }
        }

        return false;
    }
}
