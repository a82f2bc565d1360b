using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;

namespace OrbitRally.Game.Gameplay;

/// <summary>The pad's Start button (or P on the keyboard) pauses a run and, pressed again, resumes it.</summary>
public sealed class PauseKeys : Component
{
    public pauseGame? Pauser { get; set; }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (Pauser is null || !(input.WasPressed(PadButton.Start) || input.WasPressed(Key.P)))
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
