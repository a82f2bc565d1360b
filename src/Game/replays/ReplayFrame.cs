namespace OrbitRally.Game.Replays;

/// <summary>
/// One frame of a run as the player played it: the frame's length in wall seconds (after the
/// engine's clamp), the time scale it ran at (0 while paused), and the steering controls held.
/// </summary>
public readonly record struct ReplayFrame(float Step, float TimeScale, bool Left, bool Right);
