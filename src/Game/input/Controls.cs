using OrbitRally.Engine.Input;

namespace OrbitRally.Game.Input;

/// <summary>
/// Which keys and pad buttons do what in the game: every check of a game action reads its key
/// here, so the bindings are in one place. Actions that happen once per press read presses,
/// never held state, so one tap is one action however long the key is held and however
/// quickly it is let go.
/// </summary>
public static class Controls
{
    /// <summary>How far the stick must lean before it counts as steering.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>The back key was pressed this frame, and no open panel took the press.</summary>
    public static bool BackPressed(InputState input) => input.BackPressed;

    /// <summary>The pause key (P, or the pad's Start) was pressed this frame.</summary>
    public static bool PausePressed(InputState input) => input.WasPressed(Key.P) || input.WasPressed(PadButton.Start);

    public static bool SteerLeftHeld(InputState input) =>
        input.IsDown(Key.Left) || input.IsDown(Key.A) || input.IsDown(PadButton.DpadLeft) || input.PadHorizontal < -StickThreshold;

    public static bool SteerRightHeld(InputState input) =>
        input.IsDown(Key.Right) || input.IsDown(Key.D) || input.IsDown(PadButton.DpadRight) || input.PadHorizontal > StickThreshold;

    public static bool ScreenshotPressed(InputState input) => input.WasPressed(Key.F12);

    /// <summary>F11, or Alt+Enter.</summary>
    public static bool FullscreenPressed(InputState input) =>
        input.WasPressed(Key.F11) || (input.IsDown(Key.LeftAlt) && input.WasPressed(Key.Enter));
}
