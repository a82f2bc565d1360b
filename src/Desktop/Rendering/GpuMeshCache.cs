using Raylib_cs;
using EngineMesh = OrbitRally.Engine.Rendering.Mesh;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Uploads each engine mesh to the GPU the first time it is drawn and keeps it by id, so a mesh
/// shared by a hundred objects is sent once. Vertices go through <see cref="RightHandedFrame"/> here.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private readonly Dictionary<int, Mesh> uploaded = new();

    public int Count => uploaded.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (!uploaded.TryGetValue(mesh.Id, out var gpu))
        {
            gpu = Upload(mesh);
            uploaded.Add(mesh.Id, gpu);
        }

        return gpu;
    }

    public void Dispose()
    {
        foreach (var mesh in uploaded.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        uploaded.Clear();
    }

    private static Mesh Upload(EngineMesh source)
    {
        // Raylib indexes with 16 bits; a bigger mesh is sent as plain triangles instead.
        var indexed = source.Positions.Length <= MaxIndexedVertices;
        var vertexCount = indexed ? source.Positions.Length : source.Indices.Length;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = source.TriangleCount,
            Vertices = Allocate<float>(vertexCount * 3),
            Normals = Allocate<float>(vertexCount * 3),
            Colors = Allocate<byte>(vertexCount * 4),
        };

        for (var v = 0; v < vertexCount; v++)
        {
            var i = indexed ? v : source.Indices[Reordered(v)];
            var p = RightHandedFrame.Point(source.Positions[i]);
            var n = RightHandedFrame.Point(source.Normals[i]);
            var c = ColorConversion.ToBytes(source.Colors[i]);
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = c.R;
            mesh.Colors[v * 4 + 1] = c.G;
            mesh.Colors[v * 4 + 2] = c.B;
            mesh.Colors[v * 4 + 3] = c.A;
        }

        if (indexed)
        {
            mesh.Indices = Allocate<ushort>(source.Indices.Length);
            for (var k = 0; k < source.Indices.Length; k++)
            {
                mesh.Indices[k] = (ushort)source.Indices[Reordered(k)];
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static int Reordered(int index) => index - index % 3 + RightHandedFrame.Corner(index % 3);

    // Raylib frees mesh arrays itself when the mesh is unloaded, so they come from its allocator.
    private static T* Allocate<T>(int count)
        where T : unmanaged => (T*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(T)));
}
