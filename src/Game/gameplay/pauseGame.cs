using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>The pause and resume controls; any trip to the background also pauses.</summary>
public sealed class pauseGame : Component
{
    public SceneObject? pauseUI;

    public void gamePaused() => RunPause.Pause(this, pauseUI);

    public void gameResume()
    {
        pauseUI?.SetActive(false);
        Runtime.Time.TimeScale = 1f;
        SceneServices.Play(this, "mainTheme");
    }

    protected override void OnApplicationPause(bool paused) => gamePaused();
}

/// <summary>Pauses a live run when the application leaves the foreground, and leaves a finished run alone.</summary>
public sealed class pauseInBackground : Component
{
    public SceneObject? pauseUI;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Runtime.Log.Log("paused");
            return;
        }

        // Before any run has started there is no finished run to protect, so pausing is right.
        if (car1Destroyed.Instance is { isDeadcheck: true })
        {
            return;
        }

        RunPause.Pause(this, pauseUI);
    }
}

/// <summary>
/// Restarts on Earth (keeping the time scale), or leaves the run for the garage or the menu,
/// loading directly. Leaving sets the time scale back to 1: left at 0 from the pause panel, the
/// garage's turntable and the menu's fade would stand frozen.
/// </summary>
public sealed class playAgain : Component
{
    public void PlayAgain() => Runtime.Scenes.LoadScene("EarthPlanet");

    public void carSelectMenu() => Leave("carSelect");

    public void MainMenu() => Leave("Menu");

    private void Leave(string scene)
    {
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(scene);
    }
}

internal static class RunPause
{
    public static void Pause(Component caller, SceneObject? pauseUI)
    {
        pauseUI?.SetActive(true);
        caller.Runtime.Time.TimeScale = 0f;
        SceneServices.Stop(caller, "mainTheme");
    }
}
