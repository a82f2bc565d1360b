using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;

namespace OrbitRally.Game.Replays;

/// <summary>
/// Plays a replay in the window in place of the player's frames: the recorded frames, each with
/// its own step and time scale, as many per shown frame as the chosen speed asks, so the run
/// comes out exactly as it was played. While the viewer is paused, or once the replay is over,
/// frames that stand still keep the scene drawn and its buttons answering.
/// </summary>
public sealed class ReplayViewer : IFrameSource
{
    // However long a stretch the player paused the run for, it flies by; this keeps a shown frame short.
    private const int MostFramesPerShow = 2000;

    private readonly ReplayDesk desk;
    private double owed;

    internal ReplayViewer(ReplayDesk desk, RunReplay replay, string returnScene, RunOutcome? outcome)
    {
        this.desk = desk;
        Replay = replay;
        ReturnScene = returnScene;
        Outcome = outcome;
        Cursor = new ReplayCursor(replay);
    }

    public RunReplay Replay { get; }

    /// <summary>Where BACK leads.</summary>
    public string ReturnScene { get; }

    /// <summary>The game-over panel BACK shows again, when the replay was started from one.</summary>
    public RunOutcome? Outcome { get; }

    public ReplayCursor Cursor { get; private set; }

    /// <summary>1, 2 or 4 times the speed it was played at.</summary>
    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    public bool Finished => Cursor.Finished;

    public void SetSpeed(int speed) => Speed = speed is 1 or 2 or 4 ? speed : 1;

    public void TogglePause() => Paused = !Paused;

    /// <summary>Plays the replay again from its first frame.</summary>
    public void Restart()
    {
        Cursor = new ReplayCursor(Replay);
        owed = 0;
        Paused = false;
        desk.QueuePlayback(Cursor);
        desk.Runtime.Scenes.LoadScene(Replay.Scene);
    }

    public void Back() => desk.StopWatching();

    void IFrameSource.Run(GameRuntime runtime, float realDeltaSeconds)
    {
        ReadKeys(runtime.Input);

        // A replay started between frames (R, or a replay given at start) has its scene built
        // but not yet live: its first recorded frame must not be spent on the scene before it.
        if (Paused || Cursor.Finished || desk.Viewer != this || desk.PlaybackQueued)
        {
            owed = 0;
            ReplayCursor.HoldStill(runtime, realDeltaSeconds);
            return;
        }

        owed += realDeltaSeconds * Speed;
        var cursor = Cursor;
        var ran = 0;
        while (!cursor.Finished && ran < MostFramesPerShow && cursor == Cursor && desk.Viewer == this)
        {
            var frame = cursor.Replay.Frames[cursor.Played];
            var wall = frame.TimeScale == 0f ? 0f : frame.Step;

            // A frame is due once half of it has passed, so a replay shown at its own rate runs one a frame.
            if (owed < wall * 0.5)
            {
                break;
            }

            owed -= wall;
            cursor.PlayNext(runtime);
            ran++;
        }

        if (ran == 0)
        {
            // Nothing due yet at this speed (a fast monitor): the shown frame stands still.
            ReplayCursor.HoldStill(runtime, realDeltaSeconds);
        }
    }

    private void ReadKeys(InputState input)
    {
        // Space is PAUSE's own key on the controls, so a focused control never takes it twice.
        if (input.WasPressed(Key.P))
        {
            TogglePause();
        }

        if (input.WasPressed(Key.R))
        {
            Restart();
        }

        if (input.WasPressed(Key.One))
        {
            SetSpeed(1);
        }

        if (input.WasPressed(Key.Two))
        {
            SetSpeed(2);
        }

        if (input.WasPressed(Key.Four))
        {
            SetSpeed(4);
        }

        if (input.WasPressed(Key.Escape))
        {
            Back();
        }

        // The run's own back key would pause it; the replay pauses by its record alone (its
        // steering and pause keys are put away with the run's controls). The press is taken, not
        // the key let go: a key marked up while still held would come back as a new press.
        input.Consume(Key.Escape);
    }
}
