using System.Numerics;

namespace OrbitRally.Game.Replays;

/// <summary>
/// A planet run written down: with the simulation deterministic, the scene, the car, the seed
/// of the run's random stream and what the player did in each frame are the whole run.
/// </summary>
public sealed class RunReplay
{
    private readonly ReplayFrames frames;

    public RunReplay(string scene, int car, int seed, IEnumerable<ReplayFrame>? frames = null, List<GhostPose>? track = null, DateOnly? day = null)
    {
        Scene = scene;
        Car = car;
        Seed = seed;
        Day = day;
        this.frames = frames as ReplayFrames ?? new ReplayFrames(frames ?? []);
        Track = track ?? new List<GhostPose>(1024);
    }

    /// <summary>The planet scene's name.</summary>
    public string Scene { get; }

    /// <summary>The car's position in the garage.</summary>
    public int Car { get; }

    /// <summary>The seed the run's random stream started from.</summary>
    public int Seed { get; }

    /// <summary>The UTC day of a daily run, whose seed that day gives; null for any other run.</summary>
    public DateOnly? Day { get; }

    /// <summary>Seconds of game time between two poses of <see cref="Track"/>.</summary>
    public const float TrackStep = 0.25f;

    public IReadOnlyList<ReplayFrame> Frames => frames;

    /// <summary>Where the car was every <see cref="TrackStep"/> of the run: the path its ghost drives in later runs.</summary>
    public List<GhostPose> Track { get; }

    /// <summary>The distance the run reached; 0 while it is being recorded.</summary>
    public float Distance { get; set; }

    /// <summary>Game seconds the recorded frames add up to.</summary>
    public double GameSeconds
    {
        get
        {
            var seconds = 0.0;
            for (var i = 0; i < frames.Count; i++)
            {
                seconds += frames[i].Step * frames[i].TimeScale;
            }

            return seconds;
        }
    }

    internal void Add(ReplayFrame frame) => frames.Add(frame);

    /// <summary>A finished recording gives back the room it was given and did not use.</summary>
    internal void TrimExcess()
    {
        frames.TrimExcess();
        Track.TrimExcess();
    }

    /// <summary>A new recording in this one's room, emptied: this one is given up and must not be read again.</summary>
    internal RunReplay InRoomOf(string scene, int car, int seed, DateOnly? day)
    {
        frames.Clear();
        Track.Clear();
        return new RunReplay(scene, car, seed, frames, Track, day);
    }

    /// <summary>Sets the steering of the frame added last.</summary>
    internal void SetLastSteering(bool left, bool right)
    {
        if (frames.Count > 0)
        {
            frames.SetLast(frames[frames.Count - 1] with { Left = left, Right = right });
        }
    }

    /// <summary>A copy of the frames so far, for a run still being recorded (watching it from its game over).</summary>
    public RunReplay Snapshot()
    {
        var copy = new RunReplay(Scene, Car, Seed, new ReplayFrames(frames), day: Day) { Distance = Distance };
        copy.Track.AddRange(Track);
        return copy;
    }
}

/// <summary>The car's place and turn at one moment of a run.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation);
