/*
 * Checks the yaw of two turning components, ViewCar and planetMove, against rates in degrees per
 * second. The spin tests let game time pass and compare the angle with speed times time, at a
 * fixed frame step and at uneven ones. The drag test moves a held pointer across a ViewCar for one
 * frame and expects the drag and the spin to add up.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Cameras;
using static OrbitRally.Tests.Driving.DrivingWorld;

namespace OrbitRally.Tests.Driving;

public class TurntableTests
{
    private static readonly Vector2 ScreenCentre = new(640f, 360f);

    [Theory]
    [InlineData(nameof(ViewCar), null, -5f)]
    [InlineData(nameof(planetMove), null, -3f)]
    [InlineData(nameof(ViewCar), 12f, -12f)]
    [InlineData(nameof(planetMove), -8f, 8f)]
    public void ConstantSpinTurnsCounterClockwiseSeenFromAboveForPositiveSpeed(string kind, float? speed, float degreesPerSecond)
    {
        Transform table = null!;
        var world = Start(scene =>
        {
            var o = scene.CreateObject("Table");
            table = o.Transform;
            if (kind == nameof(ViewCar))
            {
                var c = o.AddComponent<ViewCar>();
                c.speed = speed ?? c.speed;
            }
            else
            {
                var c = o.AddComponent<planetMove>();
                c.speed = speed ?? c.speed;
            }
        });
        world.Frames(120);

        // Negative yaw: the forward axis +z has swung towards −x.
        Assert.Equal(degreesPerSecond * 2f, Yaw(table), 2);
        Assert.Equal(Vector3.Zero, table.Position);
    }

    [Theory]
    [MemberData(nameof(FramePace.Names), MemberType = typeof(FramePace))]
    public void SpinFollowsGameTimeAtAnyFrameRate(string pace)
    {
        Transform table = null!;
        var world = Start(scene =>
        {
            var o = scene.CreateObject("Table");
            table = o.Transform;
            o.AddComponent<planetMove>();
        });
        // Play cuts its last frame to land on 20 s, so even the uneven pace must end at −3 × 20 =
        // −60°.
        FramePace.Named(pace).Play(world.Runtime, 20);
        Assert.Equal(-60f, Yaw(table), 2);
    }

    [Theory]
    [InlineData(100f, 1f, 0f)]
    [InlineData(-100f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(100f, 0f, 5f)] // paused: the spin stops, the drag still turns
    [InlineData(0f, 1f, 5f)] // a held, unmoving pointer leaves only the spin
    public void DraggingSideways(float pixelsRight, float timeScale, float spinSpeed)
    {
        ViewCar car = null!;
        var world = Start(scene =>
        {
            var cameraObject = scene.CreateObject("Camera");
            cameraObject.AddComponent<Camera>();
            var o = scene.CreateObject("ShowroomCar");
            // Straight ahead of the camera, so a press at the screen's centre falls on the car.
            o.Transform.Position = new Vector3(0f, 0f, 6f);
            o.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 3f);
            car = o.AddComponent<ViewCar>();
            car.speed = spinSpeed;
        });
        var input = world.Runtime.Input;
        input.SetPointer(ScreenCentre, down: false);
        world.Frames(1);
        // The press gets a frame of its own before the pointer moves, so the measured frame sees a
        // pointer already held and only the sideways step.
        input.SetPointer(ScreenCentre, down: true);
        world.Frames(1);
        world.Runtime.Time.TimeScale = timeScale;
        // Read after the set-up frames because the spin has already turned the car during them.
        var before = Yaw(car.Transform);
        input.SetPointer(ScreenCentre + new Vector2(pixelsRight, 0f), down: true);
        world.Runtime.Frame(0.1f);

        // 10 pointer pixels make one unit of the axis; each unit turns 20 × 0.017453292 degrees the other way.
        var drag = -(pixelsRight / 10f) * 20f * 0.017453292f;
        var spin = -spinSpeed * 0.1f * timeScale;
        // For 100 pixels the drag is −10 × 20 × 0.017453292, about −3.49°. A spin of 5 over 0.1 s
        // adds −0.5°, or nothing when the time scale is 0.
        Assert.Equal(drag + spin, Yaw(car.Transform) - before, 4);
    }
}
