using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Content.Sounds;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Feedback;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// A planet run: the planet and its sky, the chosen car with its chase camera, the meteor
/// shower and the diamonds, the HUD, and the pause and game-over panels. All six planet scenes
/// are built by this one builder; each planet brings its own look, counter and best display.
/// </summary>
public sealed class PlanetRunScene : SceneDefinition
{
    /// <summary>
    /// Three lives: the fourth hit ends the run. One meteor a second rains on a planet a lap of
    /// which takes 19 s, so three spare hits give a new player time to learn to weave.
    /// </summary>
    public const int Lives = 3;

    /// <summary>A diamond every 3 s keeps a few in sight at once without covering the planet.</summary>
    public const float DiamondPeriod = 3f;

    /// <summary>
    /// Meteors are cloned 0.5 × 20 + 35 × 0.6 = 31 units from the centre, 21 above the ground and
    /// 8 above the chase camera, so they fall into view about 1.9 s before they land.
    /// </summary>
    public const float MeteorScale = 0.6f;

    /// <summary>Diamonds float at 10 + 2 × 0.5 = 11 from the centre, low enough for the car's box to touch.</summary>
    public const float DiamondScale = 0.5f;

    /// <summary>Seconds from the game over in which the keys leave the game-over panel alone.</summary>
    public const float GameOverKeysSettle = 0.75f;

    private const int ReservedMeteors = 120;
    private const int ReservedDiamonds = 60;
    private const int DiamondsWithBodies = 40;

    // The bot's longest runs (600 s, seeds 5 and 11) leave up to 85 gems lying at once beside
    // 115 rocks: 26 gems past the reserve above, and 40 rock bodies and 3 gem bodies past the
    // parked ones. Kept apart, with some room over, for such a run only: a shorter one never
    // touches them, and a long one takes them in the order it would have made new ones.
    private const int SpareMeteorBodies = 48;
    private const int SpareDiamonds = 32;
    private const int SpareDiamondBodies = 8;

    private readonly PlanetInfo planet;
    private readonly Action<SceneObject, Text> addCounter;
    private readonly Action<SceneObject, Text> addBest;

    /// <param name="addCounter">Adds the planet's distance counter to an object, showing on the text.</param>
    /// <param name="addBest">Adds the planet's best display to an object, showing on the text.</param>
    public PlanetRunScene(PlanetInfo planet, Action<SceneObject, Text> addCounter, Action<SceneObject, Text> addBest)
    {
        this.planet = planet;
        this.addCounter = addCounter;
        this.addBest = addBest;
    }

    public override string Name => planet.SceneName;

    public override IEnumerable<float> Build(Scene scene)
    {
        // Left from the replay it started, a finished run's panel comes back: the run does not.
        if (scene.Runtime.FindFirst<ReplayDesk>()?.TakeOutcomeToShow(planet.SceneName) is { } outcome)
        {
            ShowAgain(scene, outcome);
            yield return 1f;
            yield break;
        }

        var (carPosition, recorder, world, planetScript) = StartRun(scene);
        yield return 0.2f;

        var hud = UiTheme.Canvas(scene, "Hud");
        var (car, camera, steeringKeys) = AddCar(scene, hud, planetScript, carPosition);
        yield return 0.45f;

        var (pauser, pause, gameOver) = AddPauseAndGameOver(scene, hud);
        var flash = hud.CreateChild("HitFlash").AddComponent<Vignette>();
        var lines = BuildHud(scene, hud, pauser, recorder.day);
        WireGameOver(hud, gameOver, car, camera, lines, flash);
        yield return 0.7f;

        AddSpawners(scene, world, planetScript, pause);
        if (scene.Runtime.FindFirst<ReplayDesk>() is { Viewer: { } viewer, PlaybackQueued: true })
        {
            ReplayHudBuilder.Apply(scene, viewer, planet, car.GetComponent<car1Destroyed>()!, lines.Distance, pauser);
        }
        else
        {
            AddGhost(scene, recorder.day);
            FirstRunHint.AddTo(hud, steeringKeys);
        }

        yield return 1f;
    }

    // First of all, so the run's random stream is seeded before any rule draws from it.
    private (int CarPosition, RunRecorder Recorder, SceneObject World, PlanetScript Planet) StartRun(Scene scene)
    {
        var carPosition = ChosenCar.Position(scene.Runtime);
        var recorder = scene.CreateObject("Replay").AddComponent<RunRecorder>();
        recorder.carPosition = carPosition;
        recorder.day = scene.Runtime.FindFirst<ReplayDesk>()?.DayForNewRun(planet.SceneName);
        var world = scene.CreateObject("World");
        scene.CreateObject("Sounds").AddComponent<audioManager>().sounds = SoundLibrary.CreateRegistryEntries();
        return (carPosition, recorder, world, AddPlanetAndSun(scene));
    }

    /// <summary>The chosen car on the planet, its steering controls on the HUD and the camera that chases it.</summary>
    private (SceneObject Car, Camera Camera, SteeringKeys Steering) AddCar(Scene scene, SceneObject hud, PlanetScript planetScript, int carPosition)
    {
        var steering = hud.CreateChild("Steering");
        var car = CarBuilder.CreateDrivableCar(scene, planetScript, ChosenCar.Model(scene, carPosition));
        ContactShadow.AttachTo(car, CarBuilder.ColliderSize);
        var steeringKeys = SteeringControlsBuilder.Fill(steering, car.GetComponent<PlayerMovementScript>()!);
        var camera = ChaseViewBuilder.AddChaseCamera(scene, car, carPosition);
        camera.Background = planet.Sky;
        return (car, camera, steeringKeys);
    }

    private static (pauseGame Pauser, SceneObject Pause, GameOverPanel GameOver) AddPauseAndGameOver(Scene scene, SceneObject hud)
    {
        var pauser = hud.CreateChild("Pause").AddComponent<pauseGame>();
        var panels = UiTheme.Canvas(scene, "Panels");
        var gameOver = GameOverPanelBuilder.Build(panels);
        var pause = BuildPausePanel(panels, pauser);
        pauser.pauseUI = pause;

        // Losing the window's focus goes to pauseInBackground, which leaves a finished run alone;
        // pauseGame serves only the pause controls, kept disabled so the notification skips it.
        pauser.Enabled = false;
        hud.CreateChild("PauseInBackground").AddComponent<pauseInBackground>().pauseUI = pause;
        hud.CreateChild("PauseKeys").AddComponent<PauseKeys>().Pauser = pauser;
        return (pauser, pause, gameOver);
    }

    /// <summary>Under the best, what kind of run this is: a daily sky's, or a race against a friend's file.</summary>
    private (string? Name, string? Text) RunCaption(Scene scene, DateOnly? day) =>
        day is { } today ? ("DailySky", "DAILY SKY " + DailySky.Text(today))
        : scene.Runtime.FindFirst<ReplayDesk>()?.RivalFor(planet.SceneName) is { } rival ? ("Race", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RACING A FRIEND'S {rival.Distance:0.0}m"))
        : (null, null);

    /// <summary>What ends the run and what it shows then: the lives, the hits' feedback, the panel's distance and best, the banners.</summary>
    private void WireGameOver(SceneObject hud, GameOverPanel gameOver, SceneObject car, Camera camera, HudLines lines, Vignette flash)
    {
        var lives = lines.Lives;
        var mirror = gameOver.FinalDistance.Object.AddComponent<TextMirror>();
        mirror.source = lines.Distance;
        mirror.target = gameOver.FinalDistance;

        // The panel, and with it the mirror, first shows at the game over: the buffer the
        // counter's characters are copied into is made now.
        gameOver.FinalDistance.ReserveCharacters(DistanceText.UsualCharacters);
        gameOver.Record.view = camera.Object;
        gameOver.Record.bestKey = planet.BestKey;
        gameOver.Record.hud = lines;
        var livesComponent = AddLives(car, gameOver.Panel, lives);
        var hits = hud.CreateChild("HitFeedback").AddComponent<HitFeedback>();
        hits.lives = livesComponent;
        hits.view = camera;
        hits.flash = flash;
        hits.livesPop = lives.Object.AddComponent<PopAnimation>();
        AddCelebration(hud, gameOver);
    }

    private static void AddSpawners(Scene scene, SceneObject world, PlanetScript planetScript, SceneObject pause)
    {
        var spawners = world.CreateChild("Spawners");
        var meteors = spawners.AddComponent<spawnEnemies>();
        meteors.character = RunTemplates.Meteor(planetScript, MeteorScale);
        meteors.planet = planetScript.Object;
        var diamonds = spawners.AddComponent<DiamondSpawner>();
        diamonds.Diamond = RunTemplates.Diamond(DiamondScale);
        diamonds.planet = planetScript.Object;
        diamonds.time = DiamondPeriod;
        diamonds.pauseUI = pause;

        // A rock lasts about two minutes from its fall to its burn-out, and a gem until it is
        // picked up: those of the first two minutes of rocks and three of gems (a long run, the
        // bot's longest, leaves 47 lying at once) are made now, while the run loads, instead
        // of in play. Later loads find the last run's ones kept. Gems past the first two
        // minutes' come when rocks have burnt out, and take their bodies.
        scene.ReserveClones(meteors.character, ReservedMeteors, spareBodies: SpareMeteorBodies);
        scene.ReserveClones(diamonds.Diamond, ReservedDiamonds, bodies: DiamondsWithBodies, spareClones: SpareDiamonds, spareBodies: SpareDiamondBodies);
    }

    /// <summary>The run's big moments: the banners over the HUD and the game-over panel's best.</summary>
    private void AddCelebration(SceneObject hud, GameOverPanel gameOver)
    {
        var celebration = hud.CreateChild("Celebration").AddComponent<RecordCelebration>();
        celebration.bestKey = planet.BestKey;
        if (NextPlanet() is { } next)
        {
            celebration.unlockThreshold = PlanetRecords.ThresholdToOpen(next);
            var unlocked = UnlockedText(next);
            celebration.unlockBanner = UiTheme.Label(hud, "UnlockBanner", unlocked, UiTheme.Top, new Vector2(0, 236), new Vector2(700, 56), 40f, UiTheme.Go);

            // On the panel under the run's distance, across from the best's NEW BEST.
            gameOver.Unlocked.Content = unlocked;
            celebration.panelUnlocked = gameOver.Unlocked.Object;
        }

        gameOver.Record.celebration = celebration;
        celebration.newBestBanner = UiTheme.Label(hud, "NewBestBanner", "NEW BEST!", UiTheme.Top, new Vector2(0, 172), new Vector2(600, 70), 56f, UiTheme.Accent);
        celebration.gameOverPanel = gameOver.Panel;
        celebration.panelBest = gameOver.Best;
        celebration.panelNewBest = gameOver.NewBest;
    }

    /// <summary>
    /// The finished run's game-over panel as <paramref name="outcome"/> says it stood, over its
    /// planet seen from where the run ended, behind its HUD as it read then: nothing of the run
    /// is built and nothing on the HUD counts, so nothing is seeded, recorded, counted or saved
    /// again, and the chest grants nothing it granted before.
    /// </summary>
    private void ShowAgain(Scene scene, RunOutcome outcome)
    {
        AddPlanetAndSun(scene);
        var view = scene.CreateObject("MainCamera");
        view.Transform.Position = outcome.ViewPosition;
        view.Transform.Rotation = outcome.ViewRotation;
        view.AddComponent<Camera>().Background = planet.Sky;
        if (outcome.Hud is { } reading)
        {
            RunHudLines.ShowStill(UiTheme.Canvas(scene, "Hud"), reading);
        }

        var gameOver = GameOverPanelBuilder.Build(UiTheme.Canvas(scene, "Panels"));
        gameOver.Record.shownAgain = outcome;
        gameOver.Record.view = view;
        DistanceText.Show(gameOver.FinalDistance, "", outcome.Run.Distance);
        DistanceText.Show(gameOver.Best, "", outcome.Best);
        gameOver.NewBest.SetActive(outcome.NewBest);
        if (outcome.Unlocked && NextPlanet() is { } next)
        {
            gameOver.Unlocked.Content = UnlockedText(next);
            gameOver.Unlocked.Object.SetActive(true);
        }

        gameOver.Chest.chestClosed!.SetActive(outcome.ChestOffered && outcome.ChestGrant is null);
        if (outcome.ChestGrant is { } granted)
        {
            gameOver.Chest.ShowGrantedBefore(granted);
        }

        gameOver.Panel.SetActive(true);
    }

    private PlanetScript AddPlanetAndSun(Scene scene)
    {
        var planetScript = PlanetBuilder.CreatePlanet(scene, PlanetDriveScene.PlanetRadius, PlanetLooks.Mesh(planet));
        PlanetLooks.AddGlow(planetScript.Object, planet, 0.9f);

        // The car starts on top; tilting the globe puts its pole off to one side, out of the opening view.
        planetScript.Transform.Rotation = Rotations.Euler(70f, 0f, 25f);
        ChaseViewBuilder.AddSun(scene);
        return planetScript;
    }

    private PlanetInfo? NextPlanet()
    {
        var order = Planets.All.ToList().IndexOf(planet);
        return order + 1 < Planets.All.Count ? Planets.All[order + 1] : null;
    }

    private static string UnlockedText(PlanetInfo next) => next.Name.ToUpperInvariant() + " UNLOCKED!";

    // The best run's car, see-through, on its own path; it is looks only and leaves the run as it is.
    // A daily run's ghost is that day's best; a race's, the run from the file.
    private void AddGhost(Scene scene, DateOnly? day)
    {
        if (!PlayerSettings.Current.ShowGhost || scene.Runtime.FindFirst<ReplayDesk>() is not { PlaybackQueued: false } desk
            || (desk.RivalFor(planet.SceneName) ?? (day is { } today ? desk.PlayableDailyBest(today) : desk.PlayableBest(planet.SceneName))) is not { Track.Count: > 1 } best)
        {
            return;
        }

        var ghost = ChosenCar.Model(scene, best.Car);
        ghost.Name = "Ghost";
        ghost.AddComponent<GhostCar>().track = best.Track;
        var whose = desk.RivalFor(planet.SceneName) is not null ? "the raced file's run" : day is { } d ? $"the best daily run of {DailySky.Text(d)}" : $"the best run of {planet.Name}";
        scene.Runtime.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The ghost drives {whose} ({best.Distance:0.0} m, seed {best.Seed})."));
    }

    /// <summary>The HUD's lines, and what brings them to life: the distance counter, the best display, the diamond count.</summary>
    private HudLines BuildHud(Scene scene, SceneObject hud, pauseGame pauser, DateOnly? day)
    {
        var (captionName, caption) = RunCaption(scene, day);
        var lines = RunHudLines.Add(hud, pauser.gamePaused, captionName, caption);
        addCounter(hud.CreateChild("DistanceCounter"), lines.Distance);
        addBest(hud.CreateChild("BestDisplay"), lines.Best);
        var gems = lines.Diamonds;
        hud.CreateChild("Counter").AddComponent<diamondCounter>().diamondText = gems;

        // The chase camera keeps the car just below the middle of the screen: the "+1" rises from there.
        var pickups = hud.CreateChild("PickupFeedback").AddComponent<PickupFeedback>();
        pickups.count = gems;
        pickups.countPop = gems.Object.AddComponent<PopAnimation>();
        pickups.plusOne = UiTheme.Label(hud, "PlusOne", "+1", UiTheme.Middle, new Vector2(0, -20), new Vector2(120, 50), 40f, UiTheme.Diamond);
        return lines;
    }

    private static car1Destroyed AddLives(SceneObject car, SceneObject gameOver, Text lives)
    {
        var fire = car.CreateChild("HitFire");
        fire.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.Rate = 60f;
        flames.StartSize = 0.45f;
        flames.Speed = 2f;
        fire.SetActive(false);

        var livesComponent = car.AddComponent<car1Destroyed>();
        livesComponent.car1 = car;
        livesComponent.gameOverUI = gameOver;
        livesComponent.fireParticle = fire;
        livesComponent.lives = Lives;
        livesComponent.health = lives;

        // Outside the car, so it is still there to notice when the car is gone.
        car.Scene!.CreateObject("WreckWatch").AddComponent<CarWreck>().car = car;
        return livesComponent;
    }

    // The back key on the pause panel resumes, as the key that paused it does.
    private static SceneObject BuildPausePanel(SceneObject panels, pauseGame pauser)
    {
        var modal = UiTheme.Modal(panels, "Pause", UiTheme.PanelDepth, pauser.gameResume);
        var box = UiTheme.Card(modal, "Box", Vector2.Zero, new Vector2(480, 400));
        UiTheme.Label(box, "Title", "PAUSED", UiTheme.Top, new Vector2(0, 60), new Vector2(440, 70), 56f, UiTheme.Accent);
        var again = box.CreateChild("Again").AddComponent<playAgain>();
        var resume = UiTheme.Button(box, "Resume", "RESUME", UiTheme.Bottom, new Vector2(0, -200), new Vector2(340, 76), UiTheme.Go, pauser.gameResume, 32f);
        resume.IsMainAction = true;
        KeyHint.Add(resume.Object, "Hint", new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(64, 30), 17f, GameAction.Pause);
        var settingsButton = UiTheme.Button(box, "Settings", "SETTINGS", UiTheme.Bottom, new Vector2(0, -120), new Vector2(340, 60), UiTheme.Primary, null, 26f);
        UiTheme.Button(box, "Garage", "GARAGE", UiTheme.Bottom, new Vector2(-87, -48), new Vector2(166, 60), UiTheme.Primary, again.carSelectMenu, 26f);
        UiTheme.Button(box, "Menu", "MENU", UiTheme.Bottom, new Vector2(87, -48), new Vector2(166, 60), UiTheme.Quiet, again.MainMenu, 26f);

        // The menu's own settings panel, above the pause panel whatever the order they are made in.
        settingsButton.Clicked += SettingsPanelBuilder.Build(panels).Open;
        modal.SetActive(false);
        return modal;
    }
}
