using System.Numerics;
using OrbitRally.Desktop.Rendering;

namespace OrbitRally.Tests.Desktop;

public sealed class UnlitBatchTests
{
    // One triangle: three corners, each an opaque orange with a half-clear one.
    private static readonly float[] Corners = [0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f];
    private static readonly byte[] Colours = [255, 128, 0, 255, 255, 128, 0, 255, 255, 128, 0, 128];
    private static readonly ushort[] Triangle = [0, 1, 2];

    [Fact]
    public void A_gathered_mesh_is_placed_and_tinted_as_the_unlit_shader_would_draw_it()
    {
        var (vertices, colours, indices) = Write(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f), firstVertex: 0);

        Assert.Equal(new[] { 1f, 2f, 3f, 3f, 2f, 3f, 1f, 2f, 5f }, vertices);

        // Tint (1, 0.5, 1, 0.5) and emission (0, 0, 0.2): red stays full, green halves, blue gains a fifth, alpha halves.
        Assert.Equal(new byte[] { 255, 64, 51, 128 }, colours[..4]);
        Assert.Equal(new byte[] { 255, 64, 51, 64 }, colours[8..]);
        Assert.Equal(new ushort[] { 0, 1, 2 }, indices);
    }

    [Fact]
    public void Triangles_are_numbered_after_the_vertices_already_gathered()
    {
        var (_, _, indices) = Write(Matrix4x4.Identity, firstVertex: 97);

        Assert.Equal(new ushort[] { 97, 98, 99 }, indices);
    }

    [Fact]
    public void A_mirroring_placement_keeps_the_triangle_facing_the_same_way()
    {
        // Mirrored, the corners come round the other way on screen: culling would drop the face it showed.
        var (_, _, indices) = Write(Matrix4x4.CreateScale(-1f, 1f, 1f), firstVertex: 0);

        Assert.Equal(new ushort[] { 0, 2, 1 }, indices);
    }

    private static (float[] Vertices, byte[] Colours, ushort[] Indices) Write(Matrix4x4 placement, int firstVertex)
    {
        var vertices = new float[Corners.Length];
        var colours = new byte[Colours.Length];
        var indices = new ushort[Triangle.Length];
        UnlitBatch.Write(Corners, Colours, Triangle, placement, new Vector4(1f, 0.5f, 1f, 0.5f), new Vector3(0f, 0f, 0.2f), firstVertex, vertices, colours, indices);
        return (vertices, colours, indices);
    }
}
