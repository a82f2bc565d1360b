using System.Numerics;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z forward) meets the
/// renderer's right-handed one: z is mirrored. Everything the renderer draws goes through here.
/// The mirror takes the camera along with the world, so the picture on screen is unchanged and
/// a face the engine winds clockwise still turns clockwise on screen. The renderer's front faces
/// turn counter-clockwise, so each triangle's corners are swapped here as well; culling stays on.
/// </summary>
public static class RightHandedFrame
{
    /// <summary>A point or direction: (x, y, z) becomes (x, y, −z).</summary>
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// A rotation: the axis is mirrored and the sense of turning flips with the mirror, so
    /// (x, y, z, w) becomes (−x, −y, z, w).
    /// </summary>
    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// A placement matrix (System.Numerics row-vector convention) for vertices that were
    /// themselves converted with <see cref="Point"/>: mirror, apply, mirror back.
    /// </summary>
    public static Matrix4x4 Placement(Matrix4x4 engine)
    {
        // Mirroring z on both sides negates every element that mixes z with x, y or w once.
        engine.M13 = -engine.M13;
        engine.M23 = -engine.M23;
        engine.M31 = -engine.M31;
        engine.M32 = -engine.M32;
        engine.M34 = -engine.M34;
        engine.M43 = -engine.M43;
        return engine;
    }

    /// <summary>
    /// The corner of an engine triangle that goes in position <paramref name="corner"/> (0, 1 or 2)
    /// of the renderer's triangle: the second and third corners trade places.
    /// </summary>
    public static int Corner(int corner) => corner == 0 ? 0 : 3 - corner;
}
