/*
 * Pins down the engine's rotation conventions, the placement of children under a parent, and the
 * seeded random generator. Expected vectors are worked out by hand and compared through
 * AssertClose, since float rounding rules out exact equality. Objects are made as templates, which
 * need no running scene.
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
    /// In the first row, for example, a turn of 90 degrees about y takes +z to +x.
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
        // The turn applies first and the earlier rotation after it: pitching takes forward from +z
        // to +y, which the yaw about y leaves alone. In the other order forward would go to +x and
        // stay there. Up goes from +y to −z and then to −x.
        o.Transform.Rotate(-90, 0, 0);

        // First faced +x; pitching about its own x (now world −z) takes its forward to world up.
        AssertClose(Vector3.UnitY, o.Transform.Forward);
        AssertClose(-Vector3.UnitX, o.Transform.Up);
    }

    [Fact]
    public void LookRotationFacesTheTargetAndKeepsUpAsCloseAsItCan()
    {
        // The direction is level and not of unit length, so up can be kept exactly and the method
        // has to cope with the length itself.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        // Looking straight down with a world-up hint is degenerate; any roll serves, but no NaN.
        var down = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down));
        // The sum is NaN as soon as one component is, so one check covers all four.
        Assert.False(float.IsNaN(down.X + down.Y + down.Z + down.W));
    }

    /// <summary>
    /// The rows cover equal directions, a quarter turn, opposite directions on two axes and an
    /// arbitrary pair. Equal and opposite directions have a zero cross product, so it yields no
    /// axis to turn about.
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

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0) and moves to (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting the world position runs the same steps backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the turn about y leaves it, and halving gives (0, 2, 0).
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // (1, 6.5, 0) doubles to (2, 13, 0), turns to (0, 13, −2) and moves to (10, 13, −2).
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
            Assert.Equal(p, b.OnUnitSphere());
            Assert.InRange(p.Length(), 0.9999f, 1.0001f);
            mean += p / 4000f;
        }

        // For uniform directions the mean of 4000 points has a length of about 0.016, so the bound
        // leaves room, while a lopsided spread exceeds it.
        Assert.True(mean.Length() < 0.05f, $"mean {mean}");
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive, leaving 50 values, 50 to 99. With about 40 draws for
            // each, all turn up, and the fixed seed makes the outcome repeatable.
            seen.Add(r.Range(50, 100));
        }

        Assert.Equal(50, seen.Count);
        Assert.Equal(50, seen.Min());
        Assert.Equal(99, seen.Max());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
