using System.Numerics;

namespace OrbitRally.Engine.Rendering;

/// <summary>
/// A round mesh's colours and normals by direction from its centre, sampled on the six faces of
/// a cube: detail finer than the mesh's own vertices, so a sphere of a few hundred triangles can
/// wear the painting of one of tens of thousands. Faces come in the order +x, −x, +y, −y, +z, −z,
/// each <see cref="Size"/> rows of <see cref="Size"/> texels, laid out as the common cube-map
/// convention lays them (see <see cref="Direction"/>), in the engine's own frame.
/// </summary>
public sealed class SurfaceMap
{
    public SurfaceMap(int size, Color[] colors, Vector3[] normals)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        if (colors.Length != 6 * size * size || normals.Length != colors.Length)
        {
            throw new ArgumentException("A surface map needs a colour and a normal for each texel of its six faces.");
        }

        Size = size;
        Colors = colors;
        Normals = normals;
    }

    public int Size { get; }

    /// <summary>Face after face, row after row.</summary>
    public Color[] Colors { get; }

    /// <summary>Unit normals of the surface, in the mesh's frame, in the same order as <see cref="Colors"/>.</summary>
    public Vector3[] Normals { get; }

    /// <summary>
    /// The (not normalised) direction through the point (<paramref name="s"/>, <paramref name="t"/>)
    /// of a face, each 0 to 1 across it (values outside reach just past its edges). Face by face, s
    /// runs along −z, +z, +x, +x, +x, −x and t along −y, −y, +z, −z, −y, −y.
    /// </summary>
    public static Vector3 Direction(int face, float s, float t)
    {
        var a = 2f * s - 1f;
        var b = 2f * t - 1f;
        return face switch
        {
            0 => new Vector3(1f, -b, -a),
            1 => new Vector3(-1f, -b, a),
            2 => new Vector3(a, 1f, b),
            3 => new Vector3(a, -1f, -b),
            4 => new Vector3(a, -b, 1f),
            5 => new Vector3(-a, -b, -1f),
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };
    }

    /// <summary>The texel nearest to a direction (any length but zero): its face, column and row.</summary>
    public (int Face, int X, int Y) TexelAt(Vector3 direction)
    {
        var abs = Vector3.Abs(direction);
        int face;
        float s, t;
        if (abs.X >= abs.Y && abs.X >= abs.Z)
        {
            face = direction.X > 0f ? 0 : 1;
            s = direction.X > 0f ? -direction.Z / abs.X : direction.Z / abs.X;
            t = -direction.Y / abs.X;
        }
        else if (abs.Y >= abs.Z)
        {
            face = direction.Y > 0f ? 2 : 3;
            s = direction.X / abs.Y;
            t = direction.Y > 0f ? direction.Z / abs.Y : -direction.Z / abs.Y;
        }
        else
        {
            face = direction.Z > 0f ? 4 : 5;
            s = direction.Z > 0f ? direction.X / abs.Z : -direction.X / abs.Z;
            t = -direction.Y / abs.Z;
        }

        return (face, Cell(s), Cell(t));

        int Cell(float v) => Math.Clamp((int)((v + 1f) * 0.5f * Size), 0, Size - 1);
    }

    public int IndexOf(int face, int x, int y) => (face * Size + y) * Size + x;
}
