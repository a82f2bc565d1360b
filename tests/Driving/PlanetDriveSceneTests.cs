/*
 * Runs the planet driving scene without a window and checks what it holds and how the car, camera
 * and steering behave over simulated time. Each test gets a new world and its car from Earth, then
 * advances it by frames or physics steps and reads the transforms. Nothing is shared between
 * tests, so input set or distance driven in one cannot affect another. Places on the planet are
 * compared as unit vectors from its centre at the origin, so a dot product gives the angle between
 * them.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;
using static OrbitRally.Tests.Driving.DrivingWorld;

namespace OrbitRally.Tests.Driving;

public class PlanetDriveSceneTests
{
    private const float RestRadius = PlanetDriveScene.PlanetRadius + 0.3f; // planet radius + half the car's collider height

    /// <summary>
    /// The car is found as the object that carries PlayerMovementScript, so the tag and name checks
    /// elsewhere do not depend on themselves.
    /// </summary>
    private static (DrivingWorld World, SceneObject Car) Earth()
    {
        var world = Start(new PlanetDriveScene());
        return (world, world.Runtime.FindFirst<PlayerMovementScript>()!.Object);
    }

    [Fact]
    public void HoldsThePlanetTheCarTheChaseCameraTheSunAndTheControls()
    {
        var (world, car) = Earth();
        var scene = world.Runtime.Scenes.ActiveScene;
        Assert.Equal("EarthPlanet", scene.Name);

        var planet = world.Runtime.FindFirst<PlanetScript>()!;
        Assert.Equal("Earth", planet.Object.Tag);
        Assert.NotNull(planet.Object.GetComponent<SphereCollider>());
        Assert.NotNull(planet.Object.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(PlanetDriveScene.PlanetRadius, PlanetSize.RadiusOf(planet));

        Assert.Equal("cars", car.Tag);
        Assert.Same(planet, car.GetComponent<PlayerGravityBody>()!.attractorPlanet);
        Assert.NotNull(car.GetComponent<RigidBody>());
        Assert.NotNull(car.GetComponent<BoxCollider>());
        // Single throws unless the car has exactly one child, and the wheels are counted among
        // that child's own children by name prefix.
        Assert.True(car.Children.Single().Children.Count(c => c.Name.StartsWith("Wheel")) == 4);

        var camera = world.Runtime.FindFirst<SmoothFollow>()!;
        Assert.Same(car, camera.car1);
        Assert.Same(camera, world.Runtime.FindFirst<car1Cam>()!.cartoonCar);
        Assert.NotNull(camera.Object.GetComponent<Camera>());
        Assert.NotNull(world.Runtime.FindFirst<DirectionalLight>());
        Assert.NotNull(scene.Find("LeftControl")!.GetComponent<Button>());
        Assert.NotNull(scene.Find("RightControl")!.GetComponent<Button>());
        Assert.NotNull(world.Runtime.FindFirst<SteeringKeys>());
    }

    [Fact]
    public void CarDrivesRoundTheSurfaceWhileSteeringAndStaysOnIt()
    {
        var (world, car) = Earth();
        var input = world.Runtime.Input;
        var start = Vector3.Normalize(car.Transform.Position);
        var worst = 0f;
        var widest = 0f;
        for (var frame = 0; frame < 4000; frame++)
        {
            // Weave: right for half a second, straight, left for half a second, straight.
            var phase = frame % 240;
            // Both keys are set anew each frame, so a release needs no extra code: frame 270 gives
            // phase 30 and lets go of Right, frame 360 gives phase 120 and presses Left. The 4000
            // frames of 1/50 s make 80 s.
            input.SetKey(Key.Right, phase < 30);
            input.SetKey(Key.Left, phase is >= 120 and < 150);
            world.Frames(1, 1f / 50f);
            var p = car.Transform.Position;
            worst = MathF.Max(worst, MathF.Abs(p.Length() - RestRadius));
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp. The result is the angle from the start in degrees, at
            // most 180, not the distance driven.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p), start), -1f, 1f)) * 180f / MathF.PI);
            // A dot product of 0.999 allows a tilt of about 2.6° from the planet's outward
            // direction.
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.Normalize(p)) > 0.999f, $"car tipped over at frame {frame}");
        }

        Assert.True(worst < 0.3f, $"strayed {worst} from the surface");
        Assert.True(widest > 90f, $"only got {widest}° round");
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    [Fact]
    public void AStraightLapTakesBetween15And30Seconds()
    {
        var (world, car) = Earth();
        var start = Vector3.Normalize(car.Transform.Position);
        var halfWay = false;
        // NaN means no lap yet. If the loop runs out first, NaN stays and fails the range check.
        var lap = double.NaN;
        for (var frame = 0; frame < 60 * 40 && double.IsNaN(lap); frame++)
        {
            world.Frames(1);
            var along = Vector3.Dot(Vector3.Normalize(car.Transform.Position), start);
            // Set within about 8° of the far side, and it stays set. Without it the first frame,
            // still next to the start, would count as a finished lap.
            halfWay |= along < -0.99f;
            if (halfWay && along > 0.9999f)
            {
                lap = world.Runtime.Time.Time;
            }
        }

        Assert.InRange(lap, 15.0, 30.0);
    }

    [Fact]
    public void CarKeepsItsPaceOnTheCurveWithoutSlipping()
    {
        var (world, car) = Earth();
        var body = car.GetComponent<RigidBody>()!;
        var start = Vector3.Normalize(car.Transform.Position);
        world.Frames(250, Step);

        // 5 s at 3.4 units/s is 17 units of arc.
        var arc = MathF.Acos(Vector3.Dot(Vector3.Normalize(car.Transform.Position), start)) * RestRadius;
        // Precision 1 compares after rounding to one decimal, so 16.9 or 17.1 fails.
        Assert.Equal(17f, arc, 1);

        // The body's own velocity is only the pull of the last step; a slip on the planet would build up over laps.
        var fastestSlip = 0f;
        for (var step = 0; step < 3000; step++)
        {
            world.PhysicsStep();
            fastestSlip = MathF.Max(fastestSlip, body.Velocity.Length());
        }

        Assert.True(fastestSlip < 0.3f, $"slipped at {fastestSlip} units/s");
    }

    [Fact]
    public void ChaseCameraTrailsTheCarFromAboveAndBehind()
    {
        var (world, car) = Earth();
        // The camera eases towards its place, so it gets time to settle before it is measured.
        world.Frames(600);
        var camera = world.Runtime.FindFirst<SmoothFollow>()!.Transform;
        var offset = camera.Position - car.Transform.Position;

        // The car moves 3.4 units/s, so the eased camera lags a little behind its chase point.
        Assert.InRange(Vector3.Dot(offset, car.Transform.Up), 11f, 14f);
        // Negative along the car's forward axis means behind it.
        Assert.InRange(Vector3.Dot(offset, car.Transform.Forward), -6f, -1f);
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(-offset)) > 0.99f);
    }

    [Fact]
    public void SameInputsGiveTheSameRun()
    {
        // Builds its own world on each call, so the two runs share no scene state.
        static Vector3 Run()
        {
            var (world, car) = Earth();
            world.Runtime.Input.SetKey(Key.D, true);
            world.Frames(300);
            world.Runtime.Input.SetKey(Key.D, false);
            world.Frames(700);
            return car.Transform.Position;
        }

        // Compared exactly, without tolerance: a small difference while steering has 700 more
        // frames to show in the final position.
        Assert.Equal(Run(), Run());
    }
}
