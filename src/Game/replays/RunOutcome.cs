using System.Numerics;

namespace OrbitRally.Game.Replays;

/// <summary>
/// What a finished run's game-over panel showed when its replay was started from it. The run's
/// scene is gone once the replay's scene loads; leaving the replay builds the panel again from
/// this alone, so the run is neither played again nor recorded, seeded or saved a second time.
/// </summary>
/// <param name="Run">The run as recorded, which WATCH REPLAY and EXPORT on the panel give again.</param>
/// <param name="Best">The planet's best the panel showed.</param>
/// <param name="NewBest">The run set that best.</param>
/// <param name="Unlocked">The run opened the next planet.</param>
/// <param name="ChestOffered">The closed chest was there to open.</param>
/// <param name="ChestGrant">What the opened chest granted; null while it was not opened.</param>
/// <param name="ViewPosition">Where the chase camera stood at the end, to show the planet behind the panel as it was.</param>
/// <param name="ViewRotation">Where the chase camera looked.</param>
/// <param name="Hud">The run's HUD as it read at the end; null when the panel had none.</param>
public sealed record RunOutcome(
    RunReplay Run,
    float Best,
    bool NewBest,
    bool Unlocked,
    bool ChestOffered,
    int? ChestGrant,
    Vector3 ViewPosition,
    Quaternion ViewRotation,
    HudReading? Hud);
