using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The first object of every planet run. When the run starts it gives the run its own random
/// stream; then, frame by frame, it either writes down what the player did or, when the run is
/// a replay, plays back what was written. It is made before anything else in the scene, so its
/// creation step seeds the stream before any rule draws from it and its per-frame step runs
/// before the car turns.
/// </summary>
public sealed class RunRecorder : Component, ISteeringTap
{
    private ReplayDesk? desk;
    private ReplayCursor? playing;
    private RunReplay? recording;
    private DistanceCounter? counter;
    private PlayerMovementScript? car;
    private double runTime;

    /// <summary>The run being written down, with its distance so far; null while a replay plays.</summary>
    public RunReplay? Recording
    {
        get
        {
            if (recording is not null && counter is not null)
            {
                recording.Distance = counter.Distance;
            }

            return recording;
        }
    }

    /// <summary>The replay being played back; null while the player plays.</summary>
    public ReplayCursor? Playing => playing;

    protected override void OnCreate()
    {
        desk = Runtime.FindFirst<ReplayDesk>();
        playing = desk?.TakePending();
        if (playing is not null)
        {
            Runtime.Random.Reseed(playing.Replay.Seed);
            return;
        }

        var seed = Runtime.Random.Range(0, int.MaxValue);
        Runtime.Random.Reseed(seed);
        recording = new RunReplay(Object.Scene!.Name, ChosenCar.Position(Runtime), seed);
    }

    protected override void OnSetUp()
    {
        car = Runtime.FindFirst<PlayerMovementScript>();
        if (car is not null)
        {
            car.Tap = this;
        }

        counter = Runtime.FindFirst<DistanceCounter>();
    }

    protected override void OnFrame()
    {
        if (recording is null)
        {
            return;
        }

        var time = Runtime.Time;
        recording.Add(new ReplayFrame(time.UnscaledDeltaTime, time.FrameTimeScale, false, false));
        runTime += time.FrameDeltaTime;
        if (car.IsAlive() && runTime >= recording.Track.Count * RunReplay.TrackStep)
        {
            recording.Track.Add(new GhostPose(car!.Transform.Position, car.Transform.Rotation));
        }
    }

    void ISteeringTap.Steer(ref bool left, ref bool right)
    {
        if (playing is not null)
        {
            var frame = playing.Current;
            left = frame?.Left ?? false;
            right = frame?.Right ?? false;
        }
        else
        {
            recording?.SetLastSteering(left, right);
        }
    }

    protected override void OnDestroyed()
    {
        if (Recording is { } finished)
        {
            desk?.RunFinished(finished);
        }
    }
}
