using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Scenes;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Garage;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The garage: one of the fifteen cars turning on a stand under the stars, the balance, the
/// car's power and price, browse buttons either side, and the way on to the planets.
/// </summary>
public sealed class GarageScene : SceneDefinition
{
    /// <summary>How many cars the garage shows, in the order of its price list.</summary>
    public const int CarCount = 15;

    /// <summary>Height of the stand's top above the ground; the cars stand on it.</summary>
    public const float StandHeight = 0.16f;

    public override string Name => "carSelect";

    public override IEnumerable<float> Build(Scene scene)
    {
        EnsureSaveManager(scene);
        AddCameraAndLight(scene);
        AddStand(scene);
        var holder = AddCars(scene);
        yield return 0.6f;

        AddSounds(scene);
        BuildUi(scene, holder.GetComponent<CharacterSelection>()!);
        yield return 1f;
    }

    /// <summary>
    /// The car's looks, made under <paramref name="carObject"/>: facing +z, about 2 units long,
    /// wheels standing on y = 0. Until the procedural cars arrive each is a body, a cabin set
    /// back and four wheels, coloured by <paramref name="position"/> so the cars are told apart.
    /// </summary>
    internal static void AttachCarModel(SceneObject carObject, int position)
    {
        var paint = CarPaints[position % CarPaints.Length];
        var length = 1.8f + position * 0.02f;
        AddPart(carObject, "Body", MeshPrimitives.Box(new Vector3(1.05f, 0.36f, length), paint, "body"), new Vector3(0f, 0.34f, 0f));
        AddPart(carObject, "Cabin", MeshPrimitives.Box(new Vector3(0.82f, 0.3f, 0.9f), new Color(0.82f, 0.9f, 0.97f), "cabin"), new Vector3(0f, 0.67f, -0.14f));
        var wheel = MeshPrimitives.Box(new Vector3(0.2f, 0.4f, 0.4f), new Color(0.08f, 0.08f, 0.09f), "wheel");
        var axle = length / 2f - 0.36f;
        AddPart(carObject, "WheelFrontLeft", wheel, new Vector3(-0.52f, 0.2f, axle));
        AddPart(carObject, "WheelFrontRight", wheel, new Vector3(0.52f, 0.2f, axle));
        AddPart(carObject, "WheelRearLeft", wheel, new Vector3(-0.52f, 0.2f, -axle));
        AddPart(carObject, "WheelRearRight", wheel, new Vector3(0.52f, 0.2f, -axle));
    }

    private static readonly Color[] CarPaints =
    {
        new(0.85f, 0.18f, 0.15f), new(0.16f, 0.45f, 0.9f), new(0.95f, 0.75f, 0.15f),
        new(0.2f, 0.7f, 0.35f), new(0.95f, 0.45f, 0.1f), new(0.6f, 0.25f, 0.8f),
        new(0.9f, 0.9f, 0.92f), new(0.15f, 0.15f, 0.18f), new(0.1f, 0.75f, 0.8f),
        new(0.9f, 0.35f, 0.6f), new(0.55f, 0.8f, 0.2f), new(0.75f, 0.6f, 0.35f),
        new(0.3f, 0.3f, 0.75f), new(0.8f, 0.1f, 0.3f), new(1f, 0.84f, 0.3f),
    };

    // The save manager belongs to the game's first scene; a garage opened on its own brings one.
    private static void EnsureSaveManager(Scene scene)
    {
        if (SaveManager.Instance is { IsAlive: true } manager && manager.Object.Runtime == scene.Runtime)
        {
            return;
        }

        scene.CreateObject("SaveManager").AddComponent<SaveManager>();
    }

    private static void AddCameraAndLight(Scene scene)
    {
        var view = scene.CreateObject("Main Camera");
        view.Transform.Position = new Vector3(0f, 1.7f, -4.1f);
        view.Transform.LookAt(new Vector3(0f, 0.22f, 0f));
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Background = UiTheme.Night;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.5f, -0.7f, 0.5f));
        sun.AddComponent<DirectionalLight>();
    }

    private static void AddStand(Scene scene)
    {
        var stand = scene.CreateObject("Stand");
        var renderer = stand.AddComponent<MeshRenderer>();
        renderer.Mesh = ShowroomMeshes.Stand(1.35f, StandHeight, new Color(0.2f, 0.23f, 0.32f), UiTheme.Accent, new Color(0.1f, 0.12f, 0.18f));
        renderer.Shininess = 0.5f;
    }

    private static SceneObject AddCars(Scene scene)
    {
        var holder = scene.CreateObject("Cars");
        holder.Transform.Position = new Vector3(0f, StandHeight, 0f);
        holder.Transform.Rotation = Rotations.Euler(0f, 145f, 0f);

        // The pointer picks the car through this box to spin it; the cars themselves have no collider.
        var pickBox = holder.AddComponent<BoxCollider>();
        pickBox.Size = new Vector3(1.4f, 0.95f, 2.3f);
        pickBox.Center = new Vector3(0f, 0.45f, 0f);
        holder.AddComponent<ViewCar>();
        holder.AddComponent<CharacterSelection>();
        for (var position = 0; position < CarCount; position++)
        {
            var car = holder.CreateChild("Car" + (position + 1));
            AttachCarModel(car, position);
            car.SetActive(false);
        }

        return holder;
    }

    private static void AddSounds(Scene scene)
    {
        // The engine clips come with the game's sound library; until then the names stand ready, silent.
        var sounds = new sound[14];
        for (var i = 0; i < sounds.Length; i++)
        {
            sounds[i] = new sound { name = "car" + (i + 1), volume = 0.8f, pitch = 1f };
        }

        scene.CreateObject("audioManager").AddComponent<audioManager>().sounds = sounds;
    }

    private static void BuildUi(Scene scene, CharacterSelection selection)
    {
        var canvas = UiTheme.Canvas(scene);
        UiTheme.Label(canvas, "title", "GARAGE", UiTheme.Top, new Vector2(0, 52), new Vector2(500, 70), 52f, UiTheme.Accent);

        var back = canvas.CreateChild("backLoader").AddComponent<loadingBar>();
        UiTheme.Button(canvas, "back", "◀ MENU", UiTheme.TopLeft, new Vector2(110, 52), new Vector2(170, 56), UiTheme.Quiet, () => back.loadLevel(SceneIndices.Menu), 24f);

        var balance = UiTheme.Panel(canvas, "balance", UiTheme.TopRight, new Vector2(-115, 52), new Vector2(180, 60));
        UiTheme.Label(balance, "gem", "◆", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(40, 50), 34f, UiTheme.Diamond);
        selection.TotalDiamond = UiTheme.Label(balance, "TotalDiamond", "0", new Vector2(0f, 0.5f), new Vector2(112, 0), new Vector2(110, 50), 34f, UiTheme.Diamond, TextAlignment.Left);

        UiTheme.Button(canvas, "previous", "◀", UiTheme.Middle, new Vector2(-470, -20), new Vector2(96, 96), UiTheme.Primary, selection.ToggleLeft, 44f);
        UiTheme.Button(canvas, "next", "▶", UiTheme.Middle, new Vector2(470, -20), new Vector2(96, 96), UiTheme.Primary, selection.ToggleRight, 44f);

        var power = UiTheme.Panel(canvas, "power", UiTheme.BottomLeft, new Vector2(160, -70), new Vector2(240, 80));
        UiTheme.Label(power, "label", "POWER", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(120, 40), 24f, UiTheme.MutedInk);
        selection.powerText = UiTheme.Label(power, "powerText", "0", new Vector2(1f, 0.5f), new Vector2(-55, 0), new Vector2(90, 56), 44f, UiTheme.Accent);

        var buySet = UiTheme.Button(canvas, "buySet", "", UiTheme.Bottom, new Vector2(0, -70), new Vector2(360, 80), UiTheme.Primary, selection.OnCarBuySet, 34f);
        selection.carBuySetText = buySet.Object.GetComponentInChildren<Text>()!;
        UiTheme.Button(canvas, "go", "GO ▶", UiTheme.BottomRight, new Vector2(-160, -70), new Vector2(240, 80), UiTheme.Go, () => selection.loadLevel(SceneIndices.PlanetSelect), 36f);

        selection.notEnoughDiamondsText = Message(canvas, "notEnoughDiamonds", "Not enough diamonds");
        selection.notSelectedText = Message(canvas, "notSelected", "Choose a car first");

        var (panel, bar, percent) = UiTheme.LoadingPanel(canvas);
        selection.lodingUI = panel;
        selection.slider = bar;
        selection.loadingText = percent;
        back.lodingUI = panel;
        back.slider = bar;
        back.loadingText = percent;

        var backKey = canvas.CreateChild("backKey").AddComponent<AndroidBackpress>();
        backKey.sceneInd = SceneIndices.Menu;
        backKey.lodingUI = panel;
        backKey.slider = bar;
        backKey.loadingText = percent;
    }

    private static SceneObject Message(SceneObject canvas, string name, string content)
    {
        var message = UiTheme.Panel(canvas, name, UiTheme.Bottom, new Vector2(0, -152), new Vector2(420, 56), UiTheme.Danger);
        UiTheme.Label(message, "text", content, UiTheme.Middle, Vector2.Zero, new Vector2(400, 50), 26f);
        message.SetActive(false);
        return message;
    }

    private static void AddPart(SceneObject car, string name, Mesh mesh, Vector3 position)
    {
        var part = car.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshRenderer>().Mesh = mesh;
    }
}
