/*
 * Checks how a PlayerGravityBody pulls its rigid body towards a planet and turns it until its up
 * axis points away from the centre. Each test builds a small scene in the callback given to Start,
 * steps the world, and compares velocity or rotation with values worked out by hand. The turn
 * shows after a single physics step, but the pull reaches the velocity later, so tests that
 * measure a change in velocity call WarmUp first. The later tests cover the edges: a body at the
 * centre, a planet missing or destroyed, and an object with no rigid body.
 */
using System.Numerics;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Physics;
using OrbitRally.Game.Gameplay;
using static OrbitRally.Tests.Driving.DrivingWorld;

namespace OrbitRally.Tests.Driving;

public class PlanetGravityTests
{
    /// <summary>
    /// Returns what a single physics step adds to the velocity. Taking the difference leaves out
    /// the speed already gained during the warm-up.
    /// </summary>
    private static Vector3 VelocityChangeOverOneStep(DrivingWorld world, RigidBody body)
    {
        WarmUp(world);
        var before = body.Velocity;
        world.PhysicsStep();
        return body.Velocity - before;
    }

    // The physics world builds a body only after the hooks of its first step, and a force
    // reaches the velocity one step after it was added, so the first pull shows in step three.
    private static void WarmUp(DrivingWorld world) => world.Frames(2, Step);

    [Fact]
    public void SetUpTurnsEngineGravityOffAndFreezesRotation()
    {
        // The callback fills this variable in, and Start runs it before returning, so the body can
        // be used right after that call. The other tests rely on the same order.
        RigidBody body = null!;
        var world = Start(scene => body = AddBody(scene, new Vector3(0, 20, 0), AddPlanet(scene, Vector3.Zero)));
        world.PhysicsStep();
        Assert.False(body.UseGravity);
        Assert.Equal(112, (int)body.Constraints);
    }

    [Fact]
    public void PullHasTheSameMagnitudeNearAndFarAndScalesWithMass()
    {
        // The bodies sit 2, 100 and 7 units from the centre, so a pull that weakened with distance
        // would show at once. The planet is kept off the origin so that a pull towards the world's
        // origin fails the direction checks.
        RigidBody near = null!, far = null!, heavy = null!;
        var world = Start(scene =>
        {
            var planet = AddPlanet(scene, new Vector3(5, -3, 2));
            near = AddBody(scene, new Vector3(5, -3, 2) + new Vector3(0, 2, 0), planet);
            far = AddBody(scene, new Vector3(5, -3, 2) + new Vector3(-60, 0, 80), planet);
            heavy = AddBody(scene, new Vector3(5, -3, 2) + new Vector3(0, 0, -7), planet, mass: 4f);
        });
        WarmUp(world);
        var v0 = (near.Velocity, far.Velocity, heavy.Velocity);
        world.PhysicsStep();
        var nearChange = near.Velocity - v0.Item1;
        var farChange = far.Velocity - v0.Item2;
        var heavyChange = heavy.Velocity - v0.Item3;

        // 12 force units over 0.02 s on a mass of 1 is 0.24 units/s, pointing at the centre.
        Assert.Equal(0.24f, nearChange.Length(), 2);
        Assert.Equal(nearChange.Length(), farChange.Length(), 5);
        // The force does not grow with mass, so the heavier body gains less speed: 12 × 0.02 / 4 =
        // 0.06.
        Assert.Equal(0.06f, heavyChange.Length(), 3);
        Near(new Vector3(0, -1, 0), Vector3.Normalize(nearChange), 1e-4f);
        Near(Vector3.Normalize(new Vector3(60, 0, -80)), Vector3.Normalize(farChange), 1e-4f);
    }

    [Fact]
    public void PositiveGravityPushesAwayAndStillStandsTheBodyUp()
    {
        RigidBody body = null!;
        var world = Start(scene =>
        {
            var planet = AddPlanet(scene, Vector3.Zero);
            // The sign of gravity picks the direction of the force: positive pushes outwards. The
            // body is 5 units out at (3, 0, 4), so outwards is (0.6, 0, 0.8), and its up axis must
            // point that way whichever sign is used.
            planet.gravity = 12f;
            body = AddBody(scene, new Vector3(3, 0, 4), planet, rotation: Rotations.Euler(20, 0, 0));
        });
        var change = VelocityChangeOverOneStep(world, body);
        Near(new Vector3(0.6f, 0, 0.8f), Vector3.Normalize(change), 1e-4f);
        Near(new Vector3(0.6f, 0, 0.8f), body.Transform.Up, 1e-4f);
    }

    /// <summary>
    /// The rows start from tilts of different sizes. In the second, the body is under the planet
    /// with its up axis 10° off +y, so it must turn 170° to reach −y.
    /// </summary>
    [Theory]
    [InlineData(3f, -4f, 5f, 30f, 70f, -20f)]
    [InlineData(0f, -9f, 0f, 10f, 0f, 0f)]
    [InlineData(0f, 5f, 0f, 180f, 0f, 0f)] // up exactly opposite the radial direction: a half turn
    [InlineData(0f, 0f, -5f, 0f, 0f, 180f)]
    [InlineData(-2f, 1f, 0f, 0f, 45f, 90f)]
    public void OneStepPutsTheUpAxisExactlyOnTheRadialDirection(float x, float y, float z, float ex, float ey, float ez)
    {
        RigidBody body = null!;
        var position = new Vector3(x, y, z);
        var world = Start(scene => body = AddBody(scene, position, AddPlanet(scene, Vector3.Zero), rotation: Rotations.Euler(ex, ey, ez)));
        world.PhysicsStep();
        Near(Vector3.Normalize(position), body.Transform.Up, 1e-5f);
        // Opposite vectors have a zero cross product, and normalising that gives NaN, so the
        // half-turn row needs a turning axis from elsewhere.
        Assert.False(float.IsNaN(body.Transform.Rotation.W));
    }

    /// <summary>
    /// With a physics step of 0.02 s the factor is 50 × 0.02 = 1, the whole angle. A 240 Hz frame's
    /// own step would give 50 / 240, about 0.21, and leave most of the tilt.
    /// </summary>
    [Theory]
    [MemberData(nameof(FramePace.Names), MemberType = typeof(FramePace))]
    public void EveryPhysicsStepStandsTheBodyFullyUpWhateverTheFrameRate(string pace)
    {
        // The turn closes 50 × the physics step of the angle, all of it: the frame's own step
        // would leave a tilt at most frame rates.
        var frames = FramePace.Named(pace);
        RigidBody body = null!;
        var world = Start(scene => body = AddBody(scene, new Vector3(0, 10, 0), AddPlanet(scene, Vector3.Zero)));
        for (var tilt = 0; tilt < 4; tilt++)
        {
            // Pitch runs through 25°, 55°, 85° and 115°, and each new tilt must be gone by the end
            // of the frame that runs the next physics step.
            body.Transform.Rotation = Rotations.Euler(25f + tilt * 30f, tilt * 40f, 10f);
            frames.PlayUntilPhysicsStep(world.Runtime);
            Near(Vector3.UnitY, body.Transform.Up, 1e-5f);
        }
    }

    /// <summary>
    /// Many rotations point the up axis along the radial direction. A body already upright must get
    /// no turn at all, or it would spin about its own axis while driving.
    /// </summary>
    [Fact]
    public void UprightBodyKeepsItsHeading()
    {
        RigidBody body = null!;
        var rotation = Rotations.Euler(0, 73, 0);
        var world = Start(scene => body = AddBody(scene, new Vector3(0, 10, 0), AddPlanet(scene, Vector3.Zero), rotation: rotation));
        world.PhysicsStep();
        SameRotation(rotation, body.Transform.Rotation);
    }

    [Fact]
    public void TiltedBodyKeepsItsHeadingAsNearlyAsTheTurnAllows()
    {
        RigidBody body = null!;

        // Nose pitched down by 30° on top of the planet: standing it up must leave it facing +z.
        var world = Start(scene => body = AddBody(scene, new Vector3(0, 10, 0), AddPlanet(scene, Vector3.Zero), rotation: Rotations.Euler(30, 0, 0)));
        world.PhysicsStep();
        // The shortest turn back from a pure pitch is about the same x axis, so the heading
        // returns exactly to +z.
        Near(Vector3.UnitZ, body.Transform.Forward, 1e-5f);
    }

    [Fact]
    public void EachBodyIsAttractedOnlyByItsOwnPlanet()
    {
        RigidBody a = null!, b = null!;
        var world = Start(scene =>
        {
            var west = AddPlanet(scene, new Vector3(-100, 0, 0), "West");
            var east = AddPlanet(scene, new Vector3(100, 0, 0), "East");
            // Each body is 10 units from its own planet, on the side facing the other one. The
            // expected change is 0.24 along x, and the 0.2 bounds check its direction as well as
            // its size.
            a = AddBody(scene, new Vector3(-90, 0, 0), west);
            b = AddBody(scene, new Vector3(90, 0, 0), east);
        });
        WarmUp(world);
        var (va, vb) = (a.Velocity, b.Velocity);
        world.PhysicsStep();
        Assert.True((a.Velocity - va).X < -0.2f);
        Assert.True((b.Velocity - vb).X > 0.2f);
        Near(Vector3.UnitX, a.Transform.Up, 1e-5f);
        Near(-Vector3.UnitX, b.Transform.Up, 1e-5f);
    }

    /// <summary>
    /// At the centre the radial direction has zero length and cannot be normalised, so neither pull
    /// nor turn may be applied.
    /// </summary>
    [Fact]
    public void BodyExactlyAtTheCentreIsLeftAloneInsteadOfTurningToNaN()
    {
        RigidBody body = null!;
        var rotation = Rotations.Euler(10, 20, 30);
        var world = Start(scene => body = AddBody(scene, new Vector3(1, 2, 3), AddPlanet(scene, new Vector3(1, 2, 3)), rotation: rotation));
        world.Frames(10, Step);
        Assert.Equal(new Vector3(1, 2, 3), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        SameRotation(rotation, body.Transform.Rotation);

        // Pushed off the centre, it is pulled back and stood up again.
        body.Transform.Position = new Vector3(1, 2, 4);
        // One step is enough to see the turn, whereas a force added in it reaches the velocity a
        // step later.
        world.PhysicsStep();
        Near(Vector3.UnitZ, body.Transform.Up, 1e-5f);
    }

    [Fact]
    public void MissingOrDestroyedPlanetSuspendsAttractionUntilOneIsSetAgain()
    {
        RigidBody body = null!;
        PlanetScript planet = null!;
        var tilt = Rotations.Euler(40, 0, 0);
        var world = Start(scene =>
        {
            planet = AddPlanet(scene, Vector3.Zero);
            body = AddBody(scene, new Vector3(0, 8, 0), planet, rotation: tilt);
            // Cleared while the scene is still being built, so the body has no planet from its
            // very first step.
            body.Object.GetComponent<PlayerGravityBody>()!.attractorPlanet = null;
        });
        world.Frames(5, Step);
        Assert.Equal(Vector3.Zero, body.Velocity);
        SameRotation(tilt, body.Transform.Rotation);

        var gravityBody = body.Object.GetComponent<PlayerGravityBody>()!;
        gravityBody.attractorPlanet = planet;
        world.PhysicsStep();
        Near(Vector3.UnitY, body.Transform.Up, 1e-5f);

        // The planet goes at the end of this frame; its last pull lands one step later.
        planet.Object.Destroy();
        // The first frame still has the planet and adds its last pull; the second lets that pull
        // reach the velocity, so drift holds all of it.
        world.Frames(2, Step);
        var drift = body.Velocity;
        world.Frames(5, Step);

        // Only the physics world's slight damping acts now; five more pulls would add 1.2.
        Near(drift, body.Velocity, 0.01f);
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    [Fact]
    public void GravityBodyWithoutARigidBodyWarnsOnceAndDoesNothing()
    {
        Engine.Core.SceneObject loose = null!;
        var world = Start(scene =>
        {
            var planet = AddPlanet(scene, Vector3.Zero);
            loose = scene.CreateObject("Loose");
            loose.Transform.Position = new Vector3(0, 5, 0);
            loose.Transform.Rotation = Rotations.Euler(90, 0, 0);
            loose.AddComponent<PlayerGravityBody>().attractorPlanet = planet;
        });
        world.Frames(20, Step);
        // Twenty steps must give one warning, not twenty, and it has to name the object so that
        // the faulty one can be found.
        Assert.Single(world.Log.Warnings);
        Assert.Contains("Loose", world.Log.Warnings.Single());
        Assert.Equal(0, world.Runtime.Faults.Count);
        SameRotation(Rotations.Euler(90, 0, 0), loose.Transform.Rotation);
    }
}
