namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Which meshes a software renderer lights at their vertices instead of at every pixel: dense
/// round ones (the planets) while their vertices lie a few pixels apart on screen. A planet's
/// light changes little over ten pixels, and lighting each of its hundreds of thousands of
/// pixels is a large share of the frame. Small, hard-edged things (the car, gems, rocks) keep
/// their light per pixel, and so does a planet seen so close that its vertices spread apart.
/// An unlit surface (the landing marks, the car's shadow, the stars) shows its colours as they
/// are, which the vertices carry exactly: worked out per pixel it only pays for the light it skips.
/// </summary>
internal static class VertexLighting
{
    public const int DenseTriangles = 8000;

    /// <summary>On-screen spacing of the vertices, in pixels, from which the light is worked out per pixel again.</summary>
    public const float BelowSpacing = 12f;

    public static bool Suits(bool unlit, int triangles, int vertices, float pixelsAcross) =>
        unlit || (triangles >= DenseTriangles && Spacing(vertices, pixelsAcross) < BelowSpacing);

    // The vertices of a round mesh lie about √(4π / count) radians apart: that times its radius on screen.
    private static float Spacing(int vertices, float pixelsAcross) =>
        0.5f * pixelsAcross * MathF.Sqrt(4f * MathF.PI / Math.Max(1, vertices));
}
