using System.Numerics;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Gathers small unlit meshes drawn one after another into one mesh, drawn with one call. A
/// crowd of falling meteors lays a landing mark each, and on a software renderer each draw of its
/// own costs the processor more than the mark's few pixels do. The marks are placed and tinted
/// here, as the surface shader would place and tint them, in the order they come, so overlapping
/// see-through marks still build up in the same order.
/// </summary>
internal sealed unsafe class UnlitBatch : IDisposable
{
    /// <summary>Largest mesh taken, in vertices: a landing mark has 97, a planet hundreds of thousands.</summary>
    public const int MaxMeshVertices = 256;

    // Room for a crowd's marks in one draw; a larger crowd is drawn in several.
    private const int VertexCapacity = 16384;
    private const int IndexCapacity = VertexCapacity * 12;

    private readonly LitShader shader;
    private readonly Material material;
    private Mesh batch;
    private int vertexCount;
    private int indexCount;

    /// <summary>Draws with <paramref name="material"/>, whose shader is <paramref name="shader"/>.</summary>
    public UnlitBatch(LitShader shader, Material material)
    {
        this.shader = shader;
        this.material = material;
        batch = new Mesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = GpuMeshCache.Allocate<float>(VertexCapacity * 3),
            Normals = GpuMeshCache.Allocate<float>(VertexCapacity * 3),
            Colors = GpuMeshCache.Allocate<byte>(VertexCapacity * 4),
            Indices = GpuMeshCache.Allocate<ushort>(IndexCapacity),
        };

        // The unlit shader reads a normal it never uses; it is given one all the same.
        for (var v = 0; v < VertexCapacity; v++)
        {
            batch.Normals[v * 3 + 1] = 1f;
        }

        Raylib.UploadMesh(ref batch, true);
    }

    /// <summary>Whether an uploaded mesh is small enough to be gathered.</summary>
    public static bool Takes(Mesh gpu) => gpu.Indices != null && gpu.VertexCount <= MaxMeshVertices;

    /// <summary>
    /// Adds the mesh at <paramref name="placement"/> (in the renderer's frame, row vectors) with the
    /// colour the unlit shader would give it: vertex colour times tint, plus emission. Draws what
    /// is gathered first when the mesh would not fit.
    /// </summary>
    public void Add(Mesh gpu, in Matrix4x4 placement, Vector4 tint, Vector3 emission)
    {
        var indices = gpu.TriangleCount * 3;
        if (vertexCount + gpu.VertexCount > VertexCapacity || indexCount + indices > IndexCapacity)
        {
            Flush();
        }

        Write(
            new ReadOnlySpan<float>(gpu.Vertices, gpu.VertexCount * 3),
            new ReadOnlySpan<byte>(gpu.Colors, gpu.VertexCount * 4),
            new ReadOnlySpan<ushort>(gpu.Indices, indices),
            placement,
            tint,
            emission,
            vertexCount,
            new Span<float>(batch.Vertices + vertexCount * 3, gpu.VertexCount * 3),
            new Span<byte>(batch.Colors + vertexCount * 4, gpu.VertexCount * 4),
            new Span<ushort>(batch.Indices + indexCount, indices));
        vertexCount += gpu.VertexCount;
        indexCount += indices;
    }

    /// <summary>Draws what is gathered, its colours as they are.</summary>
    public void Flush()
    {
        if (indexCount == 0)
        {
            return;
        }

        Rlgl.UpdateVertexBuffer(batch.VboId[Mesh.VboIdIndexVertices], batch.Vertices, vertexCount * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(batch.VboId[Mesh.VboIdIndexColors], batch.Colors, vertexCount * 4, 0);
        Rlgl.UpdateVertexBufferElements(batch.VboId[Mesh.VboIdIndexIndices], batch.Indices, indexCount * sizeof(ushort), 0);
        shader.SetSurface(Vector4.One, Vector3.Zero, 0f, isUnlit: true);
        var drawn = batch;
        drawn.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(batch);

    /// <summary>
    /// Writes one mesh's vertices, placed, and colours, tinted, with its triangles numbered from
    /// <paramref name="firstVertex"/>, the batch's count of vertices before it.
    /// </summary>
    internal static void Write(
        ReadOnlySpan<float> vertices,
        ReadOnlySpan<byte> colours,
        ReadOnlySpan<ushort> indices,
        in Matrix4x4 placement,
        Vector4 tint,
        Vector3 emission,
        int firstVertex,
        Span<float> toVertices,
        Span<byte> toColours,
        Span<ushort> toIndices)
    {
        for (var v = 0; v < vertices.Length / 3; v++)
        {
            var p = Vector3.Transform(new Vector3(vertices[v * 3], vertices[v * 3 + 1], vertices[v * 3 + 2]), placement);
            toVertices[v * 3] = p.X;
            toVertices[v * 3 + 1] = p.Y;
            toVertices[v * 3 + 2] = p.Z;
            toColours[v * 4] = ColorConversion.ToByte(colours[v * 4] * tint.X / 255f + emission.X);
            toColours[v * 4 + 1] = ColorConversion.ToByte(colours[v * 4 + 1] * tint.Y / 255f + emission.Y);
            toColours[v * 4 + 2] = ColorConversion.ToByte(colours[v * 4 + 2] * tint.Z / 255f + emission.Z);
            toColours[v * 4 + 3] = ColorConversion.ToByte(colours[v * 4 + 3] * tint.W / 255f);
        }

        // A mirroring placement turns every triangle over; swapping two corners keeps it facing the same way.
        var mirrored = placement.GetDeterminant() < 0f;
        for (var k = 0; k < indices.Length; k += 3)
        {
            toIndices[k] = (ushort)(firstVertex + indices[k]);
            toIndices[k + 1] = (ushort)(firstVertex + indices[mirrored ? k + 2 : k + 1]);
            toIndices[k + 2] = (ushort)(firstVertex + indices[mirrored ? k + 1 : k + 2]);
        }
    }
}
