using OrbitRally.Engine.Core;
using OrbitRally.Game.Services;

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

        if (Pauser.pauseUI is { ActiveSelf: true })
        {
            Pauser.gameResume();
        }
        else
        {
            Pauser.gamePaused();
        }
    }
}
