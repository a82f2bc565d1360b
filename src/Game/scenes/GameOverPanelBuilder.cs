using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Feedback;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Services;

namespace OrbitRally.Game.Scenes;

/// <summary>The parts of a game-over panel that the run (or its showing again) fills in.</summary>
internal sealed record GameOverPanel(SceneObject Panel, Text FinalDistance, Text Best, SceneObject NewBest, Text Unlocked, adManager Chest, FinishedRunPanel Record);

/// <summary>
/// The game-over panel of a planet run: the run's distance and the planet's best, the reward
/// chest, and the ways on (a new run, the garage, the replay, its export, the menu).
/// </summary>
internal static class GameOverPanelBuilder
{
    public static GameOverPanel Build(SceneObject panels)
    {
        // A finished run is left through its buttons only: the back key does nothing here.
        var modal = UiTheme.Modal(panels, "GameOver", UiTheme.PanelDepth, null, new Color(0f, 0f, 0.02f, 0.45f));

        // The run ends in the middle of the player's steering: the taps of its last moments, and
        // of the moment after, are no choice on the panel. Its entrance and a little more.
        modal.GetComponent<UiLayer>()!.KeysSettleSeconds = PlanetRunScene.GameOverKeysSettle;
        var box = UiTheme.Card(modal, "Box", new Vector2(0, 40), new Vector2(560, 480));
        var entrance = modal.AddComponent<PanelEntrance>();
        entrance.group = modal.AddComponent<UiGroup>();
        entrance.box = box.GetComponent<Image>();
        UiTheme.Label(box, "Title", "GAME OVER", UiTheme.Top, new Vector2(0, 50), new Vector2(520, 70), 56f, UiTheme.Danger);
        UiTheme.Label(box, "DistanceCaption", "DISTANCE", UiTheme.Top, new Vector2(-130, 100), new Vector2(240, 30), 20f, UiTheme.MutedInk);
        var finalDistance = UiTheme.Label(box, "FinalDistance", "0.0m", UiTheme.Top, new Vector2(-130, 135), new Vector2(240, 50), 44f);
        UiTheme.Label(box, "BestCaption", "BEST", UiTheme.Top, new Vector2(130, 100), new Vector2(240, 30), 20f, UiTheme.MutedInk);
        var best = UiTheme.Label(box, "FinalBest", "0.0m", UiTheme.Top, new Vector2(130, 135), new Vector2(240, 50), 44f, UiTheme.Accent);
        var newBest = UiTheme.Label(box, "FinalNewBest", "NEW BEST", UiTheme.Top, new Vector2(130, 178), new Vector2(240, 30), 22f, UiTheme.Go).Object;
        var unlocked = UiTheme.Label(box, "FinalUnlocked", "", UiTheme.Top, new Vector2(-130, 178), new Vector2(260, 30), 22f, UiTheme.Go);
        unlocked.Object.SetActive(false);

        // The chest itself lives outside the hidden panel, so its set-up starts the advert service
        // with the run and the game-over question finds a started service.
        var chest = panels.CreateChild("Chest").AddComponent<adManager>();
        var closed = UiTheme.Button(box, "ChestClosed", "OPEN THE CHEST", UiTheme.Middle, new Vector2(0, 20), new Vector2(360, 70), UiTheme.Accent, chest.ShowAds, 30f);
        closed.Object.SetActive(false);
        var opened = UiTheme.Panel(box, "ChestOpened", UiTheme.Middle, new Vector2(0, 20), new Vector2(360, 70), new Color(0.1f, 0.2f, 0.3f, 0.95f));
        UiTheme.Label(opened, "Plus", "+", UiTheme.Middle, new Vector2(-70, 0), new Vector2(60, 70), 40f, UiTheme.Diamond);
        var amount = UiTheme.Label(opened, "Amount", "0", UiTheme.Middle, new Vector2(0, 0), new Vector2(120, 70), 44f, UiTheme.Diamond);
        UiTheme.Label(opened, "Unit", "diamonds", UiTheme.Middle, new Vector2(100, 4), new Vector2(140, 60), 24f, UiTheme.MutedInk);
        opened.SetActive(false);
        chest.chestClosed = closed.Object;
        chest.chestOpened = opened;
        chest.DiamondText = amount;

        var again = box.CreateChild("Again").AddComponent<playAgain>();
        var playAgain = UiTheme.Button(box, "PlayAgain", "PLAY AGAIN", UiTheme.Bottom, new Vector2(0, -130), new Vector2(360, 76), UiTheme.Go, again.PlayAgain, 32f);
        playAgain.IsMainAction = true;
        KeyHint.Add(playAgain.Object, "Hint", new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(64, 30), 17f, null, "Enter", "A");
        UiTheme.Button(box, "Garage", "GARAGE", UiTheme.Bottom, new Vector2(-184, -50), new Vector2(160, 60), UiTheme.Primary, again.carSelectMenu, 26f);
        var record = modal.AddComponent<FinishedRunPanel>();
        record.chest = chest;
        var watch = box.CreateChild("Watch").AddComponent<WatchReplay>();
        watch.panel = record;
        UiTheme.Button(box, "WatchReplay", "WATCH REPLAY", UiTheme.Bottom, new Vector2(0, -50), new Vector2(196, 60), UiTheme.Quiet, watch.WatchThisRun, 21f);
        var export = box.CreateChild("Export").AddComponent<ExportReplay>();
        export.panel = record;
        UiTheme.Button(box, "ExportReplay", "EXPORT", UiTheme.TopRight, new Vector2(-62, 30), new Vector2(100, 36), UiTheme.Primary, export.ExportThisRun, 16f);
        UiTheme.Button(box, "Menu", "MENU", UiTheme.Bottom, new Vector2(184, -50), new Vector2(160, 60), UiTheme.Quiet, again.MainMenu, 26f);
        modal.SetActive(false);
        return new GameOverPanel(modal, finalDistance, best, newBest, unlocked, chest, record);
    }
}
