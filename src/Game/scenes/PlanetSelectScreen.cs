using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The planet selection: six cards, each with its planet turning above it, its best distance,
/// and a play button that is open or locked; a locked planet's help tells what to beat.
/// </summary>
public sealed class PlanetSelectScreen : SceneDefinition
{
    // Card centres in reference pixels from the screen centre; each 3D planet sits in its card's upper part.
    private static readonly Vector2[] CardCentres =
    {
        new(-400, -95), new(0, -95), new(400, -95),
        new(-400, 205), new(0, 205), new(400, 205),
    };

    private const float CameraDistance = 80f;

    // The globe in the card's upper part, above the name: 117 reference pixels across, centred 50 above the card's centre.
    private const float GlobeDiameter = 117f;
    private const float GlobeLift = 50f;
    // A narrow view from far away keeps the planets at the sides round.
    private const float VerticalFieldOfView = 20f;

    public override string Name => "PlanetSelect";

    public override IEnumerable<float> Build(Scene scene)
    {
        var camera = Backdrop.AddCameraAndSun(scene, VerticalFieldOfView);
        var canvas = UiTheme.Canvas(scene);
        UiTheme.Label(canvas, "title", "CHOOSE A PLANET", UiTheme.Top, new Vector2(0, 48), new Vector2(800, 70), 52f, UiTheme.Accent);

        var loader = canvas.CreateChild("loader").AddComponent<loadingBar>();
        var back = canvas.CreateChild("back").AddComponent<AndroidBackpress>();
        back.sceneInd = SceneIndices.Menu;
        UiTheme.Button(canvas, "backButton", "MENU", UiTheme.TopLeft, new Vector2(100, 48), new Vector2(160, 54), UiTheme.Quiet, () => loader.loadLevel(SceneIndices.Menu), 24f);

        // The cards hang from a holder made before the panels, so the help and loading panels lie above them.
        var cards = canvas.CreateChild("cards");
        var (helpPanel, helpText) = BuildHelpPanel(canvas);
        var (loadingPanel, bar, percent) = UiTheme.LoadingPanel(canvas);
        loader.lodingUI = back.lodingUI = loadingPanel;
        loader.slider = back.slider = bar;
        loader.loadingText = back.loadingText = percent;

        // After the cards' holder: its panel lies above them.
        DailyPanel.Add(canvas, () => loader.loadLevel(Planets.Earth.SceneIndex));
        ReplayOfferPanel.AddIfOffered(canvas, loader.loadLevel);

        for (var i = 0; i < Planets.All.Count; i++)
        {
            var planet = Planets.All[i];
            var card = AddCard(cards, planet, i, loader, helpPanel, helpText, loadingPanel, bar, percent);
            AddPlanetModel(scene, planet, card, camera);
            yield return (i + 1f) / Planets.All.Count;
        }
    }

    private static void AddPlanetModel(Scene scene, PlanetInfo planet, Widget card, Camera camera)
    {
        var model = scene.CreateObject(planet.Name + "Model");
        model.Transform.Position = new Vector3(0f, 0f, CameraDistance);
        model.AddComponent<MeshRenderer>().Mesh = PlanetLooks.SmallMesh(planet);
        PlanetLooks.AddGlow(model, planet, 0.55f);
        model.AddComponent<planetMove>().speed = 14f;
        var globe = model.AddComponent<CardGlobe>();
        globe.card = card;
        globe.view = camera;
        globe.lift = GlobeLift;
        globe.diameter = GlobeDiameter;
    }

    private static Widget AddCard(SceneObject canvas, PlanetInfo planet, int index, loadingBar earthLoader, SceneObject helpPanel, Text helpText, SceneObject loadingPanel, ProgressBar bar, Text percent)
    {
        var card = UiTheme.Panel(canvas, planet.Name + "Card", UiTheme.Middle, CardCentres[index], new Vector2(340, 270), new Color(0.06f, 0.08f, 0.16f, 0.55f));
        UiTheme.Label(card, "name", planet.Name.ToUpperInvariant(), UiTheme.Bottom, new Vector2(0, -118), new Vector2(320, 40), 30f);
        var best = UiTheme.Label(card, "best", "d = 0.0m", UiTheme.Bottom, new Vector2(0, -84), new Vector2(320, 30), 22f, UiTheme.MutedInk);
        PlanetRecords.AddBestDisplay(planet, card.CreateChild("bestDisplay"), best);

        var play = UiTheme.Button(card, "play", "PLAY", UiTheme.Bottom, new Vector2(-40, -36), new Vector2(200, 52), UiTheme.Go, null, 26f);

        // A planet's own PLAY is an ordinary run, whatever was played before.
        play.Clicked += () =>
        {
            if (card.Runtime?.FindFirst<ReplayDesk>() is { } desk)
            {
                desk.DailyChosen = false;
                desk.Rival = null;
            }
        };
        AddWatchBest(card, planet);
        if (index == 0)
        {
            // Earth is always open: the screen opens with the focus on its PLAY.
            play.IsMainAction = true;
            play.Clicked += () => earthLoader.loadLevel(planet.SceneIndex);
            return card.GetComponent<Image>()!;
        }

        var pulse = play.Object.AddComponent<PulseAnimation>();
        var lockBadge = UiTheme.Panel(card, "locked", UiTheme.Bottom, new Vector2(-40, -36), new Vector2(200, 52), new Color(0.12f, 0.12f, 0.18f, 0.96f));
        UiTheme.Label(lockBadge, "text", "LOCKED", UiTheme.Middle, Vector2.Zero, new Vector2(200, 52), 24f, UiTheme.MutedInk);

        var loader = PlanetRecords.AddLoader(planet, card.CreateChild("loader"), pulse);
        loader.lodingUI = loadingPanel;
        loader.slider = bar;
        loader.loadingText = percent;
        loader.HelpText = helpText;
        loader.helpBG = helpPanel;
        loader.helpimg = lockBadge;
        play.Clicked += () => loader.loadLevel(planet.SceneIndex);
        UiTheme.Button(card, "help", "?", UiTheme.Bottom, new Vector2(110, -36), new Vector2(56, 52), UiTheme.Primary, loader.helpButton, 28f);
        return card.GetComponent<Image>()!;
    }

    // Only a planet whose best run was kept, by this version of the game, offers to show it.
    private static void AddWatchBest(SceneObject card, PlanetInfo planet)
    {
        if (card.Runtime?.FindFirst<ReplayDesk>()?.PlayableBest(planet.SceneName) is null)
        {
            return;
        }

        var watch = card.CreateChild("watchBest").AddComponent<WatchReplay>();
        watch.scene = planet.SceneName;
        UiTheme.Button(card, "watchBestButton", "WATCH BEST", UiTheme.TopRight, new Vector2(-68, 26), new Vector2(124, 36), UiTheme.Primary, watch.WatchBest, 16f);
    }

    private static (SceneObject Panel, Text Text) BuildHelpPanel(SceneObject canvas)
    {
        SceneObject modal = null!;
        modal = UiTheme.Modal(canvas, "help", UiTheme.PanelDepth, () => modal.SetActive(false));
        var box = UiTheme.Card(modal, "box", Vector2.Zero, new Vector2(620, 280));
        var text = UiTheme.Label(box, "text", "", UiTheme.Top, new Vector2(0, 100), new Vector2(560, 140), 30f);
        text.Wrap = true;
        UiTheme.Button(box, "ok", "OK", UiTheme.Bottom, new Vector2(0, -50), new Vector2(180, 60), UiTheme.Go, () => modal.SetActive(false), 28f).IsMainAction = true;
        modal.SetActive(false);
        return (modal, text);
    }
}
