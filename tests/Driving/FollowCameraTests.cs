/*
 * Checks the cameras that follow a car: where they settle, how far one frame carries them, and
 * when they must stand still. StillCar builds most of the scenes with garage position 0 and lets a
 * test change the camera before the first frame. The expected points use the settings AddForCar
 * leaves in place: height 13, distance 3, damping 5 for the position and 10 for the rotation. The
 * last tests check the wiring of each garage position, where a camera stays disabled until its
 * activator switches it on.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Game.Cameras;
using static OrbitRally.Tests.Driving.DrivingWorld;

namespace OrbitRally.Tests.Driving;

public class FollowCameraTests
{
    private static readonly Vector3 CarPosition = new(2f, 10f, -1f);

    // A still car, tilted as it would stand on the side of a planet, and a camera far off.
    private static (DrivingWorld World, FollowCamera Camera, SceneObject Car) StillCar(Action<FollowCamera>? configure = null)
    {
        FollowCamera camera = null!;
        SceneObject car = null!;
        var world = Start(scene =>
        {
            car = scene.CreateObject("Car");
            car.Transform.Position = CarPosition;
            car.Transform.Rotation = Rotations.Euler(25f, 40f, -10f);
            var cameraObject = scene.CreateObject("Camera");
            cameraObject.Transform.Position = new Vector3(-30f, 5f, 40f);
            camera = FollowCameras.AddForCar(cameraObject, 0, car);
            // Runs after AddForCar has wired the camera, so a test's changes replace those
            // settings, and before any frame is played.
            configure?.Invoke(camera);
        });
        return (world, camera, car);
    }

    [Theory]
    [InlineData(true, -3f)]
    [InlineData(false, 3f)]
    public void ConvergesHighAboveTheCarFacingItWithTheCarsUp(bool followBehind, float z)
    {
        var (world, camera, car) = StillCar(c => c.followBehind = followBehind);
        // Each frame closes 5/60 of the remaining distance, so after 600 frames what is left is
        // far below the tolerance.
        world.Frames(600);
        // The offset is in the car's own space, so it tilts with the car: 13 along its up, and 3
        // behind it or in front of it.
        var wanted = car.Transform.TransformPoint(new Vector3(0f, 13f, z));
        Near(wanted, camera.Transform.Position, 1e-3f);
        var view = Vector3.Normalize(CarPosition - wanted);
        Near(view, camera.Transform.Forward, 1e-4f);

        // As close to the car's up as a view looking down at the car allows.
        var up = car.Transform.Up;
        // Taking away the part of the car's up that lies along the view leaves the part at right
        // angles to it, the only up a camera looking that way can have.
        var bestUp = Vector3.Normalize(up - Vector3.Dot(up, view) * view);
        Near(bestUp, camera.Transform.Up, 1e-3f);
    }

    /// <summary>
    /// The share covered in one frame is its seconds times the damping, held to 1 at most. For the
    /// position, 0.2 gives 1, 0.25 gives 1.25 and so 1, and 0.1 gives only 0.5. The rotation's
    /// damping of 10 already gives 1 at 0.1, but 0.5 at 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, true)]
    [InlineData(0.25f, true, true)]
    [InlineData(0.1f, false, true)]
    [InlineData(0.05f, false, false)]
    public void LongFramesLandExactlyOnTheWantedPointAndGoal(float frameSeconds, bool exactPosition, bool exactRotation)
    {
        var (world, camera, car) = StillCar();
        var start = camera.Transform.Position;
        world.Runtime.Frame(frameSeconds);
        var wanted = car.Transform.TransformPoint(new Vector3(0f, 13f, -3f));
        if (exactPosition)
        {
            Assert.Equal(wanted, camera.Transform.Position);
        }
        else
        {
            Near(start + (wanted - start) * (frameSeconds * 5f), camera.Transform.Position, 1e-3f);
        }

        // The goal is worked out from where the camera stands after its move, so the script must
        // move first and turn second.
        var goal = Rotations.LookRotation(CarPosition - camera.Transform.Position, car.Transform.Up);
        if (exactRotation)
        {
            SameRotation(goal, camera.Transform.Rotation, 1e-6f);
        }
        else
        {
            Assert.True(Rotations.Angle(goal, camera.Transform.Rotation) > 1f);
        }
    }

    [Fact]
    public void LookAtOnceModeFacesTheCarInTheFirstFrame()
    {
        var (world, camera, car) = StillCar(c => c.smoothRotation = false);
        world.Frames(1);
        // The position is still on its way after one short frame, so the direction is taken from
        // where the camera is now.
        Near(Vector3.Normalize(CarPosition - camera.Transform.Position), camera.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void DestroyedCarLeavesTheCameraWhereItIs()
    {
        var (world, camera, car) = StillCar();
        world.Frames(20);
        car.Destroy();
        // This frame lets the destruction take effect before the pose is noted. Moving the car's
        // transform afterwards would draw along a camera that still followed it.
        world.Frames(1);
        var (position, rotation) = (camera.Transform.Position, camera.Transform.Rotation);
        car.Transform.Position += new Vector3(5f, 5f, 5f);
        world.Frames(30);
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    /// <summary>
    /// The camera holds the car and its transform in two separate fields, and either one being null
    /// must be enough to keep it still.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void UnsetCarOrTargetLeavesTheCameraStillWithoutError(bool clearCar, bool clearTarget)
    {
        var (world, camera, _) = StillCar(c =>
        {
            if (clearCar)
            {
                c.Car = null;
            }

            if (clearTarget)
            {
                c.target = null;
            }
        });
        var (position, rotation) = (camera.Transform.Position, camera.Transform.Rotation);
        world.Frames(30);
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
        // A script error might also leave the camera still, so the fault count has to be checked
        // as well.
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    [Fact]
    public void PauseHoldsTheSmoothCameraButTheLookAtOnceCameraStillTurns()
    {
        var (world, smooth, _) = StillCar();
        world.Runtime.Time.TimeScale = 0f;
        var (position, rotation) = (smooth.Transform.Position, smooth.Transform.Rotation);
        world.Frames(30);
        Assert.Equal(position, smooth.Transform.Position);
        Assert.Equal(rotation, smooth.Transform.Rotation);

        // Smoothing is scaled by game time, which is zero in a pause. The look-at-once turn takes
        // no time step, so it still happens while the position holds.
        var (paused, instant, _) = StillCar(c => c.smoothRotation = false);
        paused.Runtime.Time.TimeScale = 0f;
        var start = instant.Transform.Position;
        paused.Frames(1);
        Assert.Equal(start, instant.Transform.Position);
        Near(Vector3.Normalize(CarPosition - start), instant.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void CameraStaysStillWhileItsActivatorNeverRuns()
    {
        SmoothFollow camera = null!;
        var start = new Vector3(-30f, 5f, 40f);
        var world = Start(scene =>
        {
            var car = scene.CreateObject("Car");
            var cameraObject = scene.CreateObject("Camera");
            cameraObject.Transform.Position = start;
            camera = cameraObject.AddComponent<SmoothFollow>();
            camera.car1 = car;
            camera.target = car.Transform;
            // Built by hand without AddForCar, so the camera is switched off here; the inactive
            // activator must not get to switch it on.
            camera.Enabled = false;
            var activatorObject = scene.CreateObject("Activator");
            activatorObject.AddComponent<car1Cam>().cartoonCar = camera;
            activatorObject.SetActive(false);
        });
        world.Frames(30);
        Assert.Equal(start, camera.Transform.Position);
        Assert.False(camera.Enabled);
    }

    /// <summary>
    /// The names are matched by reflection, odd spellings included, so renaming a class or field
    /// breaks its row. The numbers cannot be worked out from the position: position 6 goes with
    /// car7, but position 7 with car9.
    /// </summary>
    [Theory]
    [InlineData(0, "SmoothFollow", "car1", "car1Cam", "cartoonCar")]
    [InlineData(1, "cameracar2", "car2", "car2Cam", "Van")]
    [InlineData(2, "cameracar3", "car3", "car3Cam", "greenToon")]
    [InlineData(3, "cameracar4", "car4", "car4Cam", "skodaRed")]
    [InlineData(4, "cameracar5", "car5", "car5Cam", "blueCar")]
    [InlineData(5, "cameracar6", "car6", "car6Cam", "steinMamba")]
    [InlineData(6, "cameracar7", "car7", "car7Cam", "blueStripCar")]
    [InlineData(7, "cameracar9", "car9", "car9Cam", "skoda")]
    [InlineData(8, "cameracar10", "car10", "car10Cam", "RedFerrari")]
    [InlineData(9, "cameracar11", "car11", "car11Cam", "racingCarGreen")]
    [InlineData(10, "cameracar12", "car12", "car12Cam", "RacingCar")]
    [InlineData(11, "cameracr13", "car13", "car13Cam", "porche")]
    [InlineData(12, "cameracar14", "car14", "car14Cam", "policeCar")]
    [InlineData(13, "cameracar15", "car15", "car15Cam", "lambo")]
    [InlineData(14, "cameracar16", "car16", "car16Cam", "Tank")]
    public void EachGaragePositionGetsItsOwnCameraPairWiredByName(int position, string cameraClass, string carField, string activatorClass, string activatorField)
    {
        SceneObject cameraObject = null!, car = null!;
        FollowCamera camera = null!;
        var world = Start(scene =>
        {
            car = scene.CreateObject("Car");
            cameraObject = scene.CreateObject("Camera");
            camera = FollowCameras.AddForCar(cameraObject, position, car);
        });
        Assert.Equal(cameraClass, camera.GetType().Name);
        Assert.Same(car, camera.GetType().GetField(carField)!.GetValue(camera));
        Assert.Same(car.Transform, camera.target);
        // Single also fails if the activator is missing or was added twice.
        var activator = cameraObject.Components.Single(c => c.GetType().Name == activatorClass);
        Assert.Same(camera, activator.GetType().GetField(activatorField)!.GetValue(activator));
        Assert.Equal((3f, 13f, 5f, true, true, 10f), (camera.distance, camera.height, camera.damping, camera.smoothRotation, camera.followBehind, camera.rotationDamping));

        // Off until its activator's set-up switches it on.
        Assert.False(camera.Enabled);
        world.Frames(1);
        Assert.True(camera.Enabled);
    }

    /// <summary>
    /// The valid positions run from 0 to 14, so these are the nearest ones outside at either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    public void PositionsOutsideTheGarageAreRefused(int position)
    {
        Start(scene => Assert.Throws<ArgumentOutOfRangeException>(() =>
            FollowCameras.AddForCar(scene.CreateObject("Camera"), position, scene.CreateObject("Car"))));
    }
}
