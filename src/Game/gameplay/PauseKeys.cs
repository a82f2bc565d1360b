using OrbitRally.Engine.Core;
using OrbitRally.Game.Input;

namespace OrbitRally.Game.Gameplay;

/// <summary>The pad's Start button (or P on the keyboard) pauses a run and, pressed again, resumes it.</summary>
public sealed class PauseKeys : Component
{
    public pauseGame? Pauser { get; set; }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (Pauser is null || !Controls.PausePressed(input))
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
