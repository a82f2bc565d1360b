using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;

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
    // Room for ten minutes of frames at 60 a second, taken while the run is built: the record
    // then grows in no frame of a run shorter than that.
    private const int ReservedFrames = 10 * 60 * 60;
    private const float FrameSeconds = 1f / 60f;
    private const int ReservedPoses = (int)(ReservedFrames * FrameSeconds / RunReplay.TrackStep);

    /// <summary>The garage position of the car this run drives, as the scene read it (once, so a bad stored value warns once).</summary>
    public int carPosition;

    /// <summary>The day of a daily run, as the scene read it when the run was built; a day that changes during the run changes nothing.</summary>
    public DateOnly? day;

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

        // The player's stream is drawn from for a daily run too, so the runs after it meet the skies they would have met.
        var seed = Runtime.Random.Range(0, int.MaxValue);
        if (day is { } today)
        {
            seed = DailySky.Seed(today);
        }
        else if (desk?.RivalFor(Object.Scene!.Name) is { } rival)
        {
            // A race meets the sky the rival met.
            seed = rival.Seed;
        }

        Runtime.Random.Reseed(seed);
        Runtime.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"A run of {Object.Scene!.Name} on seed {seed}."));
        recording = desk?.RecordingInSpareRoom(Object.Scene!.Name, carPosition, seed, day)
            ?? new RunReplay(Object.Scene!.Name, carPosition, seed, new ReplayFrames(ReservedFrames), new List<GhostPose>(ReservedPoses), day);
    }

    protected override void OnSetUp()
    {
        car = Runtime.FindFirst<PlayerMovementScript>();
        if (car is not null)
        {
            car.Tap = this;
        }

        counter = Runtime.FindFirst<DistanceCounter>();
        if (playing is not null)
        {
            playing.Counter = counter;
        }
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

    /// <summary>Drops the run being written down: a reset made during it means it is no one's best, and nothing offers it to the shelf.</summary>
    public void Forfeit() => recording = null;

    protected override void OnDestroyed()
    {
        if (Recording is { } finished)
        {
            if (desk is null)
            {
                finished.TrimExcess();
            }

            desk?.RunFinished(finished);
        }
    }
}
