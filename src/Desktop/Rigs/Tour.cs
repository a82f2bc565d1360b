using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Desktop.Rigs;

/// <summary>
/// A fixed walk through the real game in its window, for the end-to-end check and the README
/// pictures: splash, menu (with the keyboard focus showing), settings, planet selection, a run
/// on Earth steered right until the run ends (ended for it if the car survives too long), the
/// game-over panel, play again, and the menu's connection check. Each stage logs a "TOUR name" line with what it found and
/// saves a screenshot. Buttons are pressed by their object names, as a click would.
/// </summary>
internal sealed class Tour : IFramePlugin
{
    /// <summary>A run still going after this long is ended with its final hit, to keep the walk short.</summary>
    private const double LongestRunSeconds = 9;

    private readonly string directory;
    private readonly DebugLog log;
    private int stage;
    private int framesInStage;
    private int switchesAtStageStart;
    private int gameOverFrames;
    private string? pendingShot;

    public Tour(string directory, DebugLog log)
    {
        this.directory = directory;
        this.log = log;
    }

    public bool Finished { get; private set; }

    /// <summary>Runs after the input was read and before the frame: may press keys and buttons.</summary>
    public void BeforeFrame(GameRuntime runtime)
    {
        framesInStage++;
        var scene = runtime.Scenes.ActiveScene;
        switch (stage)
        {
            case 0 when scene.Name == "Splash" && runtime.Time.TimeSinceSceneLoad > 1.2:
                Shoot(runtime, "splash", "title shown");
                break;
            // The menu opens with the focus already on PLAY: no key is needed to show its ring.
            case 1 when scene.Name == "Menu" && runtime.Time.TimeSinceSceneLoad > 3:
                Shoot(runtime, "menu", $"balance {Content(scene, "balance")}");
                break;
            case 2 when framesInStage == 2:
                Click(scene, "settingsButton");
                break;
            case 2 when framesInStage > 10:
                Shoot(runtime, "settings", $"panel {scene.Find("settingsPanel")?.ActiveSelf}");
                break;
            case 3 when framesInStage == 2:
                Click(scene, "done");
                Click(scene, "play");
                break;
            case 3 when scene.Name == "PlanetSelect" && runtime.Time.TimeSinceSceneLoad > 1:
                Shoot(runtime, "planets", "six cards");
                break;
            case 4 when framesInStage == 2:
                Click(scene.Find("EarthCard")!, "play");
                break;
            case 4 when scene.Name == "EarthPlanet":
                runtime.Input.SetKey(Key.Right, true);
                if (runtime.Time.TimeSinceSceneLoad > 3)
                {
                    Shoot(runtime, "run", $"lives {Content(scene, "Lives")}");
                }

                break;
            case 5:
                runtime.Input.SetKey(Key.Right, true);
                EndTheRunIfItLastsTooLong(runtime);
                if (scene.Find("GameOver") is { ActiveSelf: true } && ++gameOverFrames > 90)
                {
                    runtime.Input.SetKey(Key.Right, false);
                    Shoot(runtime, "gameover", $"distance {Content(scene, "Distance")}");
                }

                break;
            case 6 when framesInStage == 2:
                Click(scene, "PlayAgain");
                break;
            case 6 when runtime.Scenes.SwitchCount > switchesAtStageStart && scene.Name == "EarthPlanet" && runtime.Time.TimeSinceSceneLoad > 1:
                Shoot(runtime, "again", $"lives {Content(scene, "Lives")}");
                break;
            case 7 when framesInStage == 2:
                runtime.Scenes.LoadScene("Menu");
                break;
            case 7 when scene.Name == "Menu" && runtime.Time.TimeSinceSceneLoad > 3.5 && scene.Find("errorPanel") is { ActiveSelf: false }:
                // The probe asks off the frame; with no network it fails at once, and a press while it asks changes nothing.
                Click(scene, "checkConnection");
                break;
            case 7 when scene.Find("errorPanel") is { ActiveSelf: true } && framesInStage > 10:
                Shoot(runtime, "network", FindIn(scene.Find("errorPanel")!.Children, "title")?.GetComponent<Text>()?.Content ?? "(none)");
                break;
            case 8:
                Finished = true;
                break;
        }
    }

    /// <summary>Runs after the frame was drawn, before it is shown: saves the stage's screenshot.</summary>
    public void Drawn(GameRuntime runtime, IFramePicture picture)
    {
        if (pendingShot is null)
        {
            return;
        }

        picture.Save(Path.Combine(directory, pendingShot + ".png"));
        pendingShot = null;
    }

    private void Shoot(GameRuntime runtime, string name, string found)
    {
        log.Log($"TOUR {name}: {found}");
        pendingShot = $"{stage + 1}-{name}";
        stage++;
        framesInStage = 0;
        switchesAtStageStart = runtime.Scenes.SwitchCount;
    }

    private void EndTheRunIfItLastsTooLong(GameRuntime runtime)
    {
        if (runtime.Time.TimeSinceSceneLoad < LongestRunSeconds || car1Destroyed.Instance is not { isDeadcheck: false } lives)
        {
            return;
        }

        // What the last meteor would do: the car goes and the run ends.
        lives.car1?.Destroy();
        lives.gameover_done();
        log.Log("TOUR ended the run for the car");
    }

    private void Click(SceneObject parent, string name) => Press(FindIn(parent.Children, name), name);

    private void Click(Scene scene, string name) => Press(scene.Find(name), name);

    private void Press(SceneObject? holder, string name)
    {
        if (holder?.GetComponent<Button>() is not { } button || !button.Click())
        {
            log.Warning($"TOUR could not press '{name}'");
        }
    }

    private static SceneObject? FindIn(IReadOnlyList<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    private static string Content(Scene scene, string name) => scene.Find(name)?.GetComponent<Text>()?.Content ?? "(none)";
}
