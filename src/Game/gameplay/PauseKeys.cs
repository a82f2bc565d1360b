using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Gameplay;

/// <summary>The pad's Start button (or the player's pause key, P unless rebound) pauses a run and, pressed again, resumes it.</summary>
public sealed class PauseKeys : Component
{
    public pauseGame? Pauser { get; set; }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (Pauser is null || !PlayerSettings.Current.Keys.WasPressed(input, GameAction.Pause))
        {
            return;
        }

        // The key answers only the run itself or its pause panel: over a finished run, or a
        // panel opened from the pause panel, it does nothing.
        var top = Runtime.Ui.TopModal;
        if (top is null)
        {
            Pauser.gamePaused();
        }
        else if (top.Object == Pauser.pauseUI)
        {
            Pauser.gameResume();
        }
    }
}
