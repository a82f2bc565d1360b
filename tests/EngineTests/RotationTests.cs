/*
 * Pins the conventions and numbers that the engine's rotations, transforms and seeded random
 * directions must keep. Most tests turn a known vector and compare where it lands, within a small
 * tolerance, through AssertClose. The bit test instead goes through AssertBits and accepts no
 * difference, because seeded runs depend on the last bit. Scene objects here are templates used
 * only for their transforms, so no frames are stepped.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;

namespace OrbitRally.Tests.EngineTests;

public class RotationTests
{
    // Left-handed, y up: a positive turn about an axis is clockwise looking down that axis.
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
    };

    /// <summary>
    /// Every case turns about a single axis, so these rows fix the sign of each axis but say
    /// nothing of the order in which combined angles apply.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void EulerTurnsFollowTheLeftHandedClockwiseRule(Vector3 euler, Vector3 from, Vector3 expected)
    {
        AssertClose(expected, Vector3.Transform(from, Rotations.Euler(euler)));
    }

    [Fact]
    public void RotatingAboutOwnAxesComposesAsCurrentTimesTurn()
    {
        var o = SceneObject.CreateTemplate("o");
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);
        // Had the pitch been applied about the world's x axis, forward would have stayed at +x, so
        // this case tells the two orders of multiplication apart.
        o.Transform.Rotate(-90, 0, 0);

        // First faced +x; pitching about its own x (now world −z) takes its forward to world up.
        AssertClose(Vector3.UnitY, o.Transform.Forward);
        // Before the pitch, up was +y and forward +x; the quarter turn that raises forward to +y
        // carries up to -x.
        AssertClose(-Vector3.UnitX, o.Transform.Up);
    }

    [Fact]
    public void LookRotationFacesTheTargetAndKeepsUpAsCloseAsItCan()
    {
        // The direction is deliberately not of unit length; the result must still match the
        // normalised one. As it is level, up can be kept exactly.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        // Looking straight down with a world-up hint is degenerate; any roll serves, but no NaN.
        var down = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down));
        // The sum is NaN as soon as any one component is, so one check covers all four.
        Assert.False(float.IsNaN(down.X + down.Y + down.Z + down.W));
    }

    /// <summary>
    /// Covers equal, perpendicular, opposite and arbitrary directions. Opposite vectors have a zero
    /// cross product and so give no turning axis; they are tried along both y and x because one
    /// fixed substitute axis would be parallel to one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0.3f, 0.5f, -0.2f, -0.7f, 0.1f, 0.9f)]
    public void FromToRotationTakesOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = Vector3.Normalize(new Vector3(ax, ay, az));
        var b = Vector3.Normalize(new Vector3(bx, by, bz));
        AssertClose(b, Vector3.Transform(a, Rotations.FromToRotation(a, b)));
    }

    [Fact]
    public void ChildPlacementFollowsParentPositionRotationAndScale()
    {
        var parent = SceneObject.CreateTemplate("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotate, then move: (0, 0, 1) becomes (0, 0, 2), the quarter turn makes it
        // (2, 0, 0), and the parent's position gives (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: 4 above the parent, unchanged by a turn about y, divided by the scale of
        // 2.
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // (1, 6.5, 0) scales to (2, 13, 0), turns to (0, 13, -2) and moves to (10, 13, -2).
        AssertClose(new Vector3(10, 13, -2), parent.Transform.TransformPoint(new Vector3(1, 6.5f, 0)));
    }

    [Fact]
    public void OnUnitSphereIsUniformEnoughAndSeedable()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var mean = Vector3.Zero;
        for (var i = 0; i < 4000; i++)
        {
            var p = a.OnUnitSphere();
            // Exact equality at every draw: two generators with the same seed must stay in step
            // throughout.
            Assert.Equal(p, b.OnUnitSphere());
            Assert.InRange(p.Length(), 0.9999f, 1.0001f);
            mean += p / 4000f;
        }

        // For 4000 uniform directions the mean is typically about 1/√4000, or 0.016, long, so 0.05
        // leaves room for chance but catches a lopsided spread.
        Assert.True(mean.Length() < 0.05f, $"mean {mean}");
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(r.Range(50, 100));
        }

        // The upper bound is left out: 50 to 99 makes 50 values, and 2000 draws give each about 40
        // chances to turn up.
        Assert.Equal(50, seen.Count);
        Assert.Equal(50, seen.Min());
        Assert.Equal(99, seen.Max());
    }

    [Fact]
    public void SlerpClampedGoesTheShorterWayAtAnEvenPaceAndStopsAtTheEnds()
    {
        var a = Rotations.Euler(0f, 0f, 0f);
        var b = Rotations.Euler(0f, 120f, 0f);
        foreach (var far in new[] { b, -b })
        {
            // −b is the same turn as b: either way the path is the 120° one, not the 240° one.
            Assert.Equal(30f, Rotations.Angle(a, Rotations.SlerpClamped(a, far, 0.25f)), 3);
            Assert.Equal(90f, Rotations.Angle(a, Rotations.SlerpClamped(a, far, 0.75f)), 3);
            // Fractions below 0 stop at the start, and those above 1, in the next check, at the
            // far end. That check compares b with a result that may be -b, so Angle must treat the
            // two as one turn.
            Assert.Equal(0f, Rotations.Angle(a, Rotations.SlerpClamped(a, far, -2f)), 3);
            Assert.Equal(0f, Rotations.Angle(b, Rotations.SlerpClamped(a, far, 5f)), 3);
        }

        // Two rotations a hair apart blend linearly instead of dividing by a vanishing sine.
        var near = Rotations.Euler(0f, 0.01f, 0f);
        var between = Rotations.SlerpClamped(a, near, 0.5f);
        Assert.False(float.IsNaN(between.X + between.Y + between.Z + between.W));
        // near.Y is about 8.7e-5, so the tolerance has to be as small as 1e-9 for the halfway
        // value to mean anything.
        Assert.Equal(near.Y / 2f, between.Y, 1e-9f);
    }

    [Fact]
    public void TurnsComeOutAsTheSameBitsOnEverySystem()
    {
        // What a run is made of: a steering turn, a gravity slerp, a spawn point. A change in the
        // last bit here is a different run; these are the values every system must give.
        AssertBits([0x3E52EF56u, 0xBEC73531u, 0x3E34AE69u, 0x3F615FFBu], Rotations.Euler(30f, -45f, 10f));
        AssertBits([0x3CD5DBD7u, 0x3EA21224u, 0xBD5A5797u, 0x3F725C2Bu], Rotations.SlerpClamped(Rotations.Euler(0f, 10f, 0f), Rotations.Euler(20f, 100f, -5f), 0.3f));
        AssertBits([0x3D9B74C3u, 0x3E1B74C3u, 0x3E692F23u, 0x3F757536u], Rotations.AngleAxis(33f, new Vector3(1f, 2f, 3f)));
        Assert.Equal(0x42B95EBFu, BitConverter.SingleToUInt32Bits(Rotations.Angle(Rotations.Euler(0f, 10f, 0f), Rotations.Euler(20f, 100f, -5f))));
        var spawn = new GameRandom(7).OnUnitSphere();
        // The quaternion only carries the vector into AssertBits; with three expected values, its
        // W is never compared.
        AssertBits([0x3F2BD2D4u, 0xBF341ACBu, 0xBE6F2A1Bu], new Quaternion(spawn, 0f));
    }

    private static void AssertBits(uint[] expected, Quaternion actual)
    {
        float[] parts = [actual.X, actual.Y, actual.Z, actual.W];
        // Compares only as many components as expected values were given, in the order X, Y, Z, W.
        // Comparing bits also tells 0 from -0, which float equality would not.
        Assert.Equal(expected, parts.Take(expected.Length).Select(BitConverter.SingleToUInt32Bits).ToArray());
    }

    /// <summary>
    /// A NaN anywhere makes the distance NaN and the comparison false, so broken results fail here
    /// too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
