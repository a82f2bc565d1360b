using SurfaceMap = OrbitRally.Engine.Rendering.SurfaceMap;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineMesh = OrbitRally.Engine.Rendering.Mesh;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Uploads each engine mesh to the GPU the first time it is drawn and keeps it by id, so a mesh
/// shared by a hundred objects is sent once, with the two cube textures of its surface map if it
/// has one. Vertices and maps go through <see cref="RightHandedFrame"/> here.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private readonly Dictionary<int, Mesh> uploaded = new();
    private readonly Dictionary<int, (uint Colour, uint Normal)> maps = new();
    private readonly Dictionary<int, Shown> shown = new();

    public int Count => uploaded.Count;

    /// <summary>Whether the mesh goes up with an index buffer: Raylib indexes with 16 bits.</summary>
    public static bool IsIndexed(EngineMesh mesh) => mesh.Positions.Length <= MaxIndexedVertices;

    public Mesh Get(EngineMesh mesh)
    {
        if (!uploaded.TryGetValue(mesh.Id, out var gpu))
        {
            gpu = Upload(mesh);
            uploaded.Add(mesh.Id, gpu);
        }

        return gpu;
    }

    /// <summary>
    /// The mesh with only the given runs of its triangles in its index buffer, to be drawn at
    /// once: the buffer is rewritten whenever the runs differ from the last ones. A mesh drawn this
    /// way is always drawn this way (its buffer no longer holds all of it), and must have been
    /// uploaded with indices.
    /// </summary>
    public Mesh Get(EngineMesh mesh, ReadOnlySpan<TriangleRun> runs)
    {
        var gpu = Get(mesh);
        if (!shown.TryGetValue(mesh.Id, out var state))
        {
            state = new Shown(gpu.TriangleCount * 3);
            shown.Add(mesh.Id, state);
        }

        if (!runs.SequenceEqual(state.Runs.AsSpan(0, state.RunCount)))
        {
            state.Show(gpu, runs);
        }

        gpu.TriangleCount = state.IndexCount / 3;
        return gpu;
    }

    /// <summary>The colour and normal cube textures of a mesh's surface map, uploaded the first time they are asked for.</summary>
    public (uint Colour, uint Normal) MapOf(EngineMesh mesh, SurfaceMap map)
    {
        if (!maps.TryGetValue(mesh.Id, out var textures))
        {
            textures = (UploadCube(map, normals: false), UploadCube(map, normals: true));
            maps.Add(mesh.Id, textures);
        }

        return textures;
    }

    public void Dispose()
    {
        foreach (var mesh in uploaded.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var (colour, normal) in maps.Values)
        {
            Rlgl.UnloadTexture(colour);
            Rlgl.UnloadTexture(normal);
        }

        uploaded.Clear();
        maps.Clear();
        shown.Clear();
    }

    /// <summary>Which triangles a mesh's index buffer holds now.</summary>
    private sealed class Shown(int fullIndexCount)
    {
        private readonly ushort[] indices = new ushort[fullIndexCount];

        public TriangleRun[] Runs { get; private set; } = [];

        public int RunCount { get; private set; }

        public int IndexCount { get; private set; } = fullIndexCount;

        public void Show(Mesh gpu, ReadOnlySpan<TriangleRun> runs)
        {
            var all = new ReadOnlySpan<ushort>(gpu.Indices, indices.Length);
            var count = 0;
            foreach (var run in runs)
            {
                all.Slice(run.First * 3, run.Count * 3).CopyTo(indices.AsSpan(count));
                count += run.Count * 3;
            }

            if (count > 0)
            {
                fixed (ushort* data = indices)
                {
                    Rlgl.UpdateVertexBufferElements(gpu.VboId[Mesh.VboIdIndexIndices], data, count * sizeof(ushort), 0);
                }
            }

            if (Runs.Length < runs.Length)
            {
                Runs = new TriangleRun[runs.Length];
            }

            runs.CopyTo(Runs);
            RunCount = runs.Length;
            IndexCount = count;
        }
    }

    /// <summary>
    /// The renderer's cube faces follow the same layout as the map's, but in the mirrored frame:
    /// each texel takes the map's texel in the mirrored direction, and normals are mirrored too.
    /// </summary>
    internal static byte[] CubeFaces(SurfaceMap map, bool normals)
    {
        var size = map.Size;
        var bytes = new byte[6 * size * size * 4];
        for (var face = 0; face < 6; face++)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var (sourceFace, sourceX, sourceY) = map.TexelAt(RightHandedFrame.Point(SurfaceMap.Direction(face, (x + 0.5f) / size, (y + 0.5f) / size)));
                    var source = map.IndexOf(sourceFace, sourceX, sourceY);
                    var texel = normals ? Packed(RightHandedFrame.Point(map.Normals[source])) : ColorConversion.ToBytes(map.Colors[source]);
                    var at = map.IndexOf(face, x, y) * 4;
                    bytes[at] = texel.R;
                    bytes[at + 1] = texel.G;
                    bytes[at + 2] = texel.B;
                    bytes[at + 3] = texel.A;
                }
            }
        }

        return bytes;
    }

    // A unit normal in the 0–255 range of a colour channel.
    private static Color Packed(System.Numerics.Vector3 n) =>
        new((byte)MathF.Round((n.X * 0.5f + 0.5f) * 255f), (byte)MathF.Round((n.Y * 0.5f + 0.5f) * 255f), (byte)MathF.Round((n.Z * 0.5f + 0.5f) * 255f), (byte)255);

    private static uint UploadCube(SurfaceMap map, bool normals)
    {
        var bytes = CubeFaces(map, normals);
        uint id;
        fixed (byte* data = bytes)
        {
            id = Rlgl.LoadTextureCubemap(data, map.Size, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Rlgl.CubemapParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.CubemapParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return id;
    }

    private static Mesh Upload(EngineMesh source)
    {
        // A mesh too big for 16-bit indices is sent as plain triangles instead.
        var indexed = IsIndexed(source);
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

    /// <summary>Room for a mesh array: Raylib frees mesh arrays itself when the mesh is unloaded, so they come from its allocator.</summary>
    internal static T* Allocate<T>(int count)
        where T : unmanaged => (T*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(T)));
}
