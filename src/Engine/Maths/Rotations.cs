using System.Numerics;

namespace OrbitRally.Engine.Maths;

/// <summary>
/// Rotation helpers for the engine's frame: left-handed, y up, x right, z forward, angles in
/// degrees. A positive angle about an axis turns clockwise when seen looking down that axis
/// from its positive end (so a positive turn about up takes forward towards right).
/// Quaternion products follow System.Numerics: <c>a * b</c> applies b first, then a.
/// </summary>
public static class Rotations
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>
    /// The rotation of Euler angles in degrees, applied about z first, then x, then y.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // The product of the three turns, y · x · z, written out. System.Numerics' own builder
        // takes its sines from hardware-dependent vector code; a run must turn the same everywhere.
        var (sx, cx) = PortableMath.SinCos(x * DegToRad * 0.5f);
        var (sy, cy) = PortableMath.SinCos(y * DegToRad * 0.5f);
        var (sz, cz) = PortableMath.SinCos(z * DegToRad * 0.5f);
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // Not Quaternion.CreateFromAxisAngle: that asks the platform's C library for the sine.
        var (sin, cos) = PortableMath.SinCos(degrees * DegToRad * 0.5f);
        return new Quaternion(Vector3.Normalize(axis) * sin, cos);
    }

    /// <summary>
    /// The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as the forward allows. A zero forward gives the identity; an up hint
    /// parallel to forward is replaced by another axis, so the result never degenerates.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Up hint along the view: any roll serves; a fixed fallback axis keeps it repeatable.
            var fallbackUp = MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            x = Vector3.Cross(fallbackUp, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    // The cosine of about 0.03°: closer than this two directions count as one (no one could see the tilt).
    private const float AlignedDot = 0.9999999f;

    /// <summary>
    /// The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.
    /// Opposite directions give a half turn about an axis perpendicular to both; a zero vector
    /// gives the identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);

        // Already aligned: an exact identity leaves an upright body's placement untouched, so a
        // resting body is not pushed back into the physics world every step for rounding noise.
        if (dot > AlignedDot)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            // A half turn: the sine of half of it is 1 and the cosine 0, exactly.
            return new Quaternion(Vector3.Normalize(axis), 0f);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    // Closer than this (the cosine of half the angle between them) two rotations are blended
    // linearly: the sine that slerp divides by is too small to trust.
    private const float SlerpLinearDot = 0.999999f;

    /// <summary>
    /// Spherical interpolation with the fraction clamped to [0, 1], along the shorter way round.
    /// Its own, because System.Numerics takes the angle from the platform's C library.
    /// </summary>
    public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        var towards = 1f;
        if (dot < 0f)
        {
            dot = -dot;
            towards = -1f;
        }

        float fromA;
        float fromB;
        if (dot > SlerpLinearDot)
        {
            fromA = 1f - t;
            fromB = t * towards;
        }
        else
        {
            var angle = PortableMath.Acos(dot);
            var inverseSin = 1f / PortableMath.Sin(angle);
            fromA = PortableMath.Sin((1f - t) * angle) * inverseSin;
            fromB = PortableMath.Sin(t * angle) * inverseSin * towards;
        }

        return new Quaternion(
            a.X * fromA + b.X * fromB,
            a.Y * fromA + b.Y * fromB,
            a.Z * fromA + b.Z * fromB,
            a.W * fromA + b.W * fromB);
    }

    /// <summary>The smallest angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * PortableMath.Acos(dot) * RadToDeg;
    }
}
