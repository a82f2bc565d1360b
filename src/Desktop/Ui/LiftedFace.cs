using System.Numerics;
using Raylib_cs;
using EngineColor = OrbitRally.Engine.Rendering.Color;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// A button's face and the drop under it in one layer, for a software renderer, which pays for
/// every pixel each layer covers. The face is filled once with the colour the drop and the face
/// blended over each other give, and of the drop only the sliver that shows beside the face is
/// drawn. Where the face is opaque this is exactly the two layers; a see-through face (the
/// round steering controls) darkens, at the edge away from the drop, a band as tall as the lift
/// by the drop's faint tint, and costs half the pixels.
/// </summary>
internal static class LiftedFace
{
    private const int Segments = 12;

    /// <summary>Points along one edge: a corner's arc and the next one's.</summary>
    public const int ChainPoints = 2 * (Segments + 1);

    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>What <paramref name="over"/> blended over <paramref name="under"/> gives, as one colour of its own.</summary>
    public static EngineColor Over(EngineColor over, EngineColor under)
    {
        var alpha = 1f - (1f - over.A) * (1f - under.A);
        if (alpha <= 0f)
        {
            return new EngineColor(0f, 0f, 0f, 0f);
        }

        var below = under.A * (1f - over.A);
        return new EngineColor(
            (over.R * over.A + under.R * below) / alpha,
            (over.G * over.A + under.G * below) / alpha,
            (over.B * over.A + under.B * below) / alpha,
            alpha);
    }

    /// <summary>
    /// Draws <paramref name="face"/> over its drop, which lies <paramref name="drop"/> pixels lower
    /// (higher when negative), both rounded by <paramref name="roundness"/> and faded by
    /// <paramref name="alpha"/>. False, having drawn nothing, when Raylib would draw the face as a
    /// plain rectangle or the drop lies right under it: the two layers are drawn as ever then.
    /// </summary>
    public static bool TryDraw(Rectangle face, float roundness, float drop, EngineColor faceColor, EngineColor dropColor, float alpha)
    {
        roundness = Math.Clamp(roundness, 0f, 1f);
        Span<Vector2> edge = stackalloc Vector2[ChainPoints];
        if (drop == 0f || !Edge(face, roundness, drop > 0f, edge))
        {
            return false;
        }

        var under = dropColor with { A = dropColor.A * alpha };
        Raylib.DrawRectangleRounded(face, roundness, Segments, ToBytes(Over(faceColor with { A = faceColor.A * alpha }, under)));
        DrawSliver(edge, drop, ToBytes(under));
        return true;
    }

    /// <summary>
    /// The face's outline along its bottom (or top) from its left end to its right, the very points
    /// Raylib rounds its corners through. False when Raylib draws it as a plain rectangle.
    /// </summary>
    public static bool Edge(Rectangle rect, float roundness, bool bottom, Span<Vector2> points)
    {
        roundness = MathF.Min(roundness, 1f);
        var radius = MathF.Min(rect.Width, rect.Height) * roundness / 2f;
        if (roundness <= 0f || rect.Width < 1f || rect.Height < 1f || radius <= 0f)
        {
            return false;
        }

        float x0 = rect.X + radius, x1 = rect.X + rect.Width - radius;
        var y = bottom ? rect.Y + rect.Height - radius : rect.Y + radius;

        // Raylib sweeps each corner 90° from its own start, x by the sine and y by the cosine:
        // lower left from 270°, lower right from 0°, upper left from 180°, upper right from 90°.
        var left = points[..(Segments + 1)];
        var right = points[(Segments + 1)..];
        Arc(new Vector2(x0, y), bottom ? 270f : 180f, radius, left);
        Arc(new Vector2(x1, y), bottom ? 0f : 90f, radius, right);

        // Left to right: the lower arcs already run so, the upper ones run the other way.
        if (!bottom)
        {
            left.Reverse();
            right.Reverse();
        }

        return true;
    }

    /// <summary>Triangles a sliver of <see cref="Edge"/> takes: two for each step along it.</summary>
    public const int SliverCorners = 6 * (ChainPoints - 1);

    /// <summary>
    /// The band between <paramref name="edge"/> and the edge moved down by <paramref name="drop"/>,
    /// as triangles into <paramref name="corners"/>, each turned the way Raylib turns its own
    /// shapes' triangles so culling keeps them. At the very ends of a round face, thinner there
    /// than its lift, the band reaches a tenth of a pixel past the drop.
    /// </summary>
    public static void Sliver(ReadOnlySpan<Vector2> edge, float drop, Span<Vector2> corners)
    {
        var shift = new Vector2(0f, drop);
        var n = 0;
        for (var i = 0; i + 1 < edge.Length; i++)
        {
            Triangle(edge[i], edge[i + 1], edge[i + 1] + shift, corners, ref n);
            Triangle(edge[i], edge[i + 1] + shift, edge[i] + shift, corners, ref n);
        }
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Span<Vector2> corners, ref int n)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f)
        {
            (b, c) = (c, b);
        }

        corners[n++] = a;
        corners[n++] = b;
        corners[n++] = c;
    }

    private static void DrawSliver(ReadOnlySpan<Vector2> edge, float drop, Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[SliverCorners];
        Sliver(edge, drop, corners);
        Rlgl.CheckRenderBatchLimit(corners.Length);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        foreach (var p in corners)
        {
            Rlgl.Vertex2f(p.X, p.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Raylib steps two segments at a time, adding one step to reach the point between: the same
    // float sums give the same points.
    private static void Arc(Vector2 centre, float start, float radius, Span<Vector2> points)
    {
        const float step = 90f / Segments;
        var angle = start;
        for (var i = 0; i <= Segments; i += 2)
        {
            points[i] = OnArc(centre, angle, radius);
            if (i + 1 <= Segments)
            {
                points[i + 1] = OnArc(centre, angle + step, radius);
            }

            angle += step * 2f;
        }
    }

    private static Vector2 OnArc(Vector2 centre, float degrees, float radius) =>
        new(centre.X + MathF.Sin(DegreesToRadians * degrees) * radius, centre.Y + MathF.Cos(DegreesToRadians * degrees) * radius);

    private static Color ToBytes(EngineColor color) => Rendering.ColorConversion.ToBytes(color);
}
