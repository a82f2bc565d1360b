/*
 * Drives a car in empty space and checks its heading and position against exact figures: 210
 * degrees a second of turn and 3.4 units a second forward. FreeCar gives a bare car whose steering
 * methods the tests call directly; FreeCarWithControls adds the on-screen controls, so keys, pad
 * and pointer go through the whole input path. Turning advances with the frame time and driving
 * with the 0.02 s physics step, so many tests vary the frame length to show that the result does
 * not.
 */
using System.Numerics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Maths;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;
using static OrbitRally.Tests.Driving.DrivingWorld;

namespace OrbitRally.Tests.Driving;

public class CarSteeringTests
{
    /// <summary>
    /// About 1.714 s: one full turn at 210 degrees a second.
    /// </summary>
    private const float FullCircleSeconds = 360f / 210f;

    // A car in empty space: no planet and no engine gravity, so only the steering moves it.
    private static (DrivingWorld World, PlayerMovementScript Steering) FreeCar(Quaternion? heading = null)
    {
        // Filled in by the scene callback, which runs inside Start, so it is set before the
        // return.
        PlayerMovementScript steering = null!;
        var world = Start(scene =>
        {
            var body = AddBody(scene, Vector3.Zero, planet: null, rotation: heading);
            steering = body.Object.AddComponent<PlayerMovementScript>();
        });
        return (world, steering);
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(60, true)]
    [InlineData(144, false)]
    [InlineData(400, true)]
    [InlineData(400, false)]
    public void HeldControlTurnsAFullCircleIn360Over210SecondsAtAnyFrameRate(int frames, bool right)
    {
        var (world, steering) = FreeCar();
        // OnPress holds the right control and OnPointerDown the left; their releases are OnRelease
        // and OnPointerUp.
        if (right)
        {
            steering.OnPress();
        }
        else
        {
            steering.OnPointerDown();
        }

        // The frame length is chosen so the whole circle takes exactly the given frames: about
        // 0.071 s each for 24, 0.0043 s for 400. Each count divides by four, so the quarter turn
        // falls on a frame boundary.
        var dt = FullCircleSeconds / frames;
        world.Frames(frames / 4, dt);

        // A quarter of the way round: right takes the nose to +x, left to −x.
        Near(right ? Vector3.UnitX : -Vector3.UnitX, steering.Transform.Forward, 1e-3f);
        world.Frames(frames - frames / 4, dt);
        Near(Vector3.UnitZ, steering.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void BothControlsHeldLeaveTheHeadingAlone()
    {
        var (world, steering) = FreeCar(Rotations.Euler(0, 30, 0));
        steering.OnPress();
        steering.OnPointerDown();
        world.Frames(90);
        Assert.Equal(30f, Yaw(steering.Transform), 3);
    }

    [Fact]
    public void ReleasingAControlStopsTheTurnInThatFrame()
    {
        var (world, steering) = FreeCar();
        steering.OnPointerDown();
        world.Frames(10, 0.02f);
        steering.OnPointerUp();
        world.Frames(1, 0.02f);
        var heading = Yaw(steering.Transform);
        // Ten held frames of 0.02 s make 0.2 s, or 42 degrees to the left. The eleventh frame, run
        // after the release, must add nothing.
        Assert.Equal(-210f * 0.2f, heading, 2);
        world.Frames(20, 0.02f);
        Assert.Equal(heading, Yaw(steering.Transform), 4);
    }

    /// <summary>
    /// Each row is ten seconds, hence 500 physics steps, with one, two or five steps to a frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 500)]
    [InlineData(0.04f, 250)]
    [InlineData(0.1f, 100)]
    public void TenSecondsOfDrivingAddUpTo34Units(float frameSeconds, int frames)
    {
        var (world, steering) = FreeCar(Rotations.Euler(0, 90, 0));
        world.Frames(frames, frameSeconds);
        // Checked before the distance: one step is 0.068 units, so a lost or extra step would
        // otherwise look like a wrong speed.
        Assert.Equal(500L, world.Runtime.Time.PhysicsStepCount);
        Near(new Vector3(34f, 0, 0), steering.Transform.Position, 2e-3f);
    }

    [Theory]
    [MemberData(nameof(FramePace.Names), MemberType = typeof(FramePace))]
    public void TurnAndDriveComeOutTheSameAtEveryFrameRate(string pace)
    {
        // Turning uses the frame's step and driving the physics step: mixed up, either one
        // drifts as soon as a frame is not 0.02 s long.
        var frames = FramePace.Named(pace);
        var (world, steering) = FreeCar(Rotations.Euler(0, 90, 0));
        frames.Play(world.Runtime, 10);
        Assert.Equal(500L, world.Runtime.Time.PhysicsStepCount);
        Near(new Vector3(34f, 0, 0), steering.Transform.Position, 2e-3f);

        // The car faces +x here; a quarter turn right brings it to −z.
        steering.OnPress();
        frames.Play(world.Runtime, FullCircleSeconds / 4);
        Near(-Vector3.UnitZ, steering.Transform.Forward, 1e-3f);
        // Right must be let go before left is pressed, since both held together cancel out. The
        // half turn left then leads from −z back to +z.
        steering.OnRelease();
        steering.OnPointerDown();
        frames.Play(world.Runtime, FullCircleSeconds / 2);
        Near(Vector3.UnitZ, steering.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void TimeScaleZeroFreezesTurningAndMovingAndResumeKeepsTheFlags()
    {
        var (world, steering) = FreeCar();
        world.Frames(5);
        steering.OnPress();
        world.Runtime.Time.TimeScale = 0f;
        var position = steering.Transform.Position;
        var rotation = steering.Transform.Rotation;
        // Two seconds of frames with the control still held; the comparisons are exact because not
        // even a rounding-sized change is allowed.
        world.Frames(120);
        Assert.Equal(position, steering.Transform.Position);
        Assert.Equal(rotation, steering.Transform.Rotation);

        world.Runtime.Time.TimeScale = 1f;
        world.Frames(10);
        // The control is not pressed again, so the turn shows that the hold outlived the pause.
        // Ten frames at 60 a second give 35 degrees and a little over half a unit of travel, hence
        // the looser bounds.
        Assert.True(Yaw(steering.Transform) > 30f);
        Assert.True(Vector3.Distance(position, steering.Transform.Position) > 0.4f);
    }

    /// <summary>
    /// The float is the expected direction: 1 right, −1 left, 0 no turn. The stick pairs show that
    /// 0.8 counts as held and 0.4 does not, on either side.
    /// </summary>
    public static TheoryData<Action<InputState>, float> InputsAndTurns => new()
    {
        { i => i.SetKey(Key.Right, true), 1f },
        { i => i.SetKey(Key.D, true), 1f },
        { i => i.SetPadButton(PadButton.DpadRight, true), 1f },
        { i => i.PadHorizontal = 0.8f, 1f },
        { i => i.SetKey(Key.Left, true), -1f },
        { i => i.SetKey(Key.A, true), -1f },
        { i => i.SetPadButton(PadButton.DpadLeft, true), -1f },
        { i => i.PadHorizontal = -0.8f, -1f },
        { i => i.PadHorizontal = 0.4f, 0f },
        { i => i.PadHorizontal = -0.4f, 0f },
    };

    [Theory]
    [MemberData(nameof(InputsAndTurns))]
    public void KeysAndPadHoldTheOnScreenControls(Action<InputState> hold, float direction)
    {
        var (world, steering) = FreeCarWithControls();
        hold(world.Runtime.Input);
        world.Frames(6, 0.02f);

        // The keys press the controls before the car turns, so all six frames count.
        Assert.Equal(direction * 210f * 0.12f, Yaw(steering.Transform), 2);
    }

    [Fact]
    public void LettingGoOfAKeyReleasesTheControlButNotAFingerOnIt()
    {
        var (world, steering) = FreeCarWithControls();
        var input = world.Runtime.Input;
        var right = world.Runtime.Scenes.ActiveScene.Find("RightControl")!.GetComponent<Engine.Ui.Button>()!;
        input.SetKey(Key.Right, true);
        world.Frames(5, 0.02f);
        input.SetKey(Key.Right, false);
        world.Frames(5, 0.02f);
        Assert.False(right.IsHeld);
        // Only the five frames with the key down count: 0.1 s, or 21 degrees.
        Assert.Equal(210f * 0.1f, Yaw(steering.Transform), 2);

        // A finger holds the right control (bottom right of a 1280×720 screen); a tap of D must not lift it.
        input.SetPointer(new Vector2(1150f, 590f), down: false);
        world.Frames(1, 0.02f);
        input.SetPointer(new Vector2(1150f, 590f), down: true);
        world.Frames(1, 0.02f);
        input.SetKey(Key.D, true);
        world.Frames(1, 0.02f);
        input.SetKey(Key.D, false);
        world.Frames(1, 0.02f);
        // The control has two holders here, key and finger, and stays held until the last one lets
        // go.
        Assert.True(right.IsHeld);
        input.SetPointer(new Vector2(1150f, 590f), down: false);
        world.Frames(1, 0.02f);
        Assert.False(right.IsHeld);
        // Eight turning frames in all: five under the first key, then three under the finger (its
        // press, D down, D up). That is 0.16 s, or 33.6 degrees; the hover and the lift add
        // nothing.
        Assert.Equal(210f * 0.16f, Yaw(steering.Transform), 2);
    }

    [Fact]
    public void PointerOnTheLeftControlTurnsLeft()
    {
        var (world, steering) = FreeCarWithControls();
        var input = world.Runtime.Input;
        // The pointer first hovers for a frame and then goes down, so the press begins on the
        // control.
        input.SetPointer(new Vector2(130f, 590f), down: false);
        world.Frames(1, 0.02f);
        input.SetPointer(new Vector2(130f, 590f), down: true);
        world.Frames(5, 0.02f);
        input.SetPointer(new Vector2(130f, 590f), down: false);
        world.Frames(5, 0.02f);
        // Five held frames give 21 degrees left; the five after the lift add none.
        Assert.Equal(-210f * 0.1f, Yaw(steering.Transform), 2);
    }

    /// <summary>
    /// The same free car with on-screen controls wired to it. Fill comes last because it needs the
    /// steering component that the controls will drive.
    /// </summary>
    private static (DrivingWorld World, PlayerMovementScript Steering) FreeCarWithControls()
    {
        PlayerMovementScript steering = null!;
        var world = Start(scene =>
        {
            var controls = scene.CreateObject("Steering");
            var body = AddBody(scene, Vector3.Zero, planet: null);
            steering = body.Object.AddComponent<PlayerMovementScript>();
            SteeringControlsBuilder.Fill(controls, steering);
        });
        return (world, steering);
    }
}
