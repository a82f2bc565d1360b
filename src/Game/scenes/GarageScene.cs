/*
 * Builds the garage in two steps: first the camera, light, stand and cars, then the sounds and the
 * UI. The cars hang under one holder that also carries CharacterSelection, and most of the UI is
 * wired to that component: its methods answer the buttons, and its fields receive the texts,
 * messages and loading panel it works with. BuildUi therefore needs the holder from AddCars. Three
 * ways out, the selection, the MENU button and the back key, share a single loading panel.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Content;
using OrbitRally.Game.Content.Sounds;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Garage;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The garage: one of the fifteen cars turning on a stand under the stars, the balance, the
/// car's power and price, browse buttons either side, and the way on to the planets.
/// </summary>
public sealed class GarageScene : SceneDefinition
{
    /// <summary>Height of the stand's top above the ground; the cars stand on it.</summary>
    public const float StandHeight = 0.16f;

    /// <summary>
    /// The name scenes are looked up by, for instance when a session starts in a named scene; it
    /// differs from the class name, and changing it breaks such callers.
    /// </summary>
    public override string Name => "carSelect";

    public override IEnumerable<float> Build(Scene scene)
    {
        AddCameraAndLight(scene);
        AddStand(scene);
        // The holder is kept across the yield because the UI built in the next step is wired to
        // its CharacterSelection.
        var holder = AddCars(scene);
        yield return 0.6f;

        AddSounds(scene);
        // The null-forgiving mark rests on AddCars having put a CharacterSelection on the holder
        // itself, not on a child.
        BuildUi(scene, holder.GetComponent<CharacterSelection>()!);
        yield return 1f;
    }

    private static void AddCameraAndLight(Scene scene)
    {
        var view = scene.CreateObject("Main Camera");
        view.Transform.Position = new Vector3(0f, 1.9f, -4.8f);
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

    /// <summary>The car's looks, made under <paramref name="carObject"/>: facing +z, wheels standing on y = 0.</summary>
    internal static void AttachCarModel(SceneObject carObject, int position) => CarModels.Build(position).AttachTo(carObject);

    private static SceneObject AddCars(Scene scene)
    {
        var holder = scene.CreateObject("Cars");
        // Car models have their wheels at y = 0, so raising the holder by the stand's height sets
        // them on its top. A change to StandHeight moves the stand's mesh and the cars together.
        holder.Transform.Position = new Vector3(0f, StandHeight, 0f);
        holder.Transform.Rotation = Rotations.Euler(0f, 145f, 0f);

        // The pointer picks the car through this box to spin it; the cars themselves have no collider.
        var pickBox = holder.AddComponent<BoxCollider>();
        // With its centre at 0.45 and a height of 0.95 the box runs from -0.025 to 0.925 above the
        // stand, so it takes in the wheels. It belongs to the holder, so one box serves whichever
        // car is showing.
        pickBox.Size = new Vector3(1.4f, 0.95f, 2.3f);
        pickBox.Center = new Vector3(0f, 0.45f, 0f);
        holder.AddComponent<ViewCar>();
        holder.AddComponent<CharacterSelection>();
        for (var position = 0; position < CarModels.Count; position++)
        {
            // Names count from 1 while positions count from 0: position 0 is "Car1". The models
            // are all built here and left inactive, so browsing switches finished objects on and
            // off instead of building them, and no car shows until one is activated.
            var car = holder.CreateChild("Car" + (position + 1));
            AttachCarModel(car, position);
            car.SetActive(false);
        }

        return holder;
    }

    private static void AddSounds(Scene scene)
    {
        scene.CreateObject("audioManager").AddComponent<audioManager>().sounds = SoundLibrary.CreateRegistryEntries();
    }

    private static void BuildUi(Scene scene, CharacterSelection selection)
    {
        var canvas = UiTheme.Canvas(scene);
        UiTheme.Label(canvas, "title", "GARAGE", UiTheme.Top, new Vector2(0, 52), new Vector2(500, 70), 52f, UiTheme.Accent);

        // This loader is separate from the selection, so leaving for the menu does not go through
        // CharacterSelection. Its panel, bar and percent are filled in further down, once the
        // loading panel exists; the click that uses them comes later.
        var back = canvas.CreateChild("backLoader").AddComponent<loadingBar>();
        UiTheme.Button(canvas, "back", "◀ MENU", UiTheme.TopLeft, new Vector2(110, 52), new Vector2(170, 56), UiTheme.Quiet, () => back.loadLevel(SceneIndices.Menu), 24f);

        var balance = UiTheme.Panel(canvas, "balance", UiTheme.TopRight, new Vector2(-115, 52), new Vector2(180, 60));
        UiTheme.Label(balance, "gem", "◆", new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(40, 50), 34f, UiTheme.Diamond);
        selection.TotalDiamond = UiTheme.Label(balance, "TotalDiamond", "0", new Vector2(0f, 0.5f), new Vector2(112, 0), new Vector2(110, 50), 34f, UiTheme.Diamond, TextAlignment.Left);

        // The balance is the selection's own text, new the frame it changes; the change itself shows beside it.
        var change = canvas.CreateChild("balanceChange").AddComponent<BalanceChangeTag>();
        change.tag = UiTheme.Label(canvas, "BalanceChange", "", UiTheme.TopRight, new Vector2(-272, 52), new Vector2(110, 50), 30f, UiTheme.Diamond, TextAlignment.Right);
        change.pop = change.tag.Object.AddComponent<PopAnimation>();

        AddMarks(canvas, selection);

        // Left and Right browse the cars, as the arrows on screen do, wherever the focus is.
        var previous = UiTheme.Button(canvas, "previous", "◀", UiTheme.Middle, new Vector2(-470, -20), new Vector2(96, 96), UiTheme.Primary, selection.ToggleLeft, 44f);
        // The shortcuts press the same button as the pointer does, so ToggleLeft and ToggleRight
        // stay the one way to change cars.
        previous.ShortcutKey = Key.Left;
        previous.ShortcutPadButton = PadButton.DpadLeft;
        var next = UiTheme.Button(canvas, "next", "▶", UiTheme.Middle, new Vector2(470, -20), new Vector2(96, 96), UiTheme.Primary, selection.ToggleRight, 44f);
        next.ShortcutKey = Key.Right;
        next.ShortcutPadButton = PadButton.DpadRight;

        var power = UiTheme.Panel(canvas, "power", UiTheme.BottomLeft, new Vector2(160, -70), new Vector2(240, 80));
        UiTheme.Label(power, "label", "POWER", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(120, 40), 24f, UiTheme.MutedInk);
        selection.powerText = UiTheme.Label(power, "powerText", "0", new Vector2(1f, 0.5f), new Vector2(-55, 0), new Vector2(90, 56), 44f, UiTheme.Accent);

        // The caption is blank because the selection writes it: the button's own Text is handed
        // over as carBuySetText below. That lookup expects the button to have a Text child even
        // for an empty caption.
        var buySet = UiTheme.Button(canvas, "buySet", "", UiTheme.Bottom, new Vector2(0, -70), new Vector2(360, 80), UiTheme.Primary, selection.OnCarBuySet, 34f);
        buySet.IsMainAction = true;
        selection.carBuySetText = buySet.Object.GetComponentInChildren<Text>()!;
        // GO loads through the selection rather than a plain loadingBar, unlike MENU; the
        // selection also holds the "Choose a car first" message.
        UiTheme.Button(canvas, "go", "GO ▶", UiTheme.BottomRight, new Vector2(-160, -70), new Vector2(240, 80), UiTheme.Go, () => selection.loadLevel(SceneIndices.PlanetSelect), 36f);

        // Both messages lie in the same place above the buy button, so if they were shown together
        // one would cover the other.
        selection.notEnoughDiamondsText = Message(canvas, "notEnoughDiamonds", "Not enough diamonds");
        selection.notSelectedText = Message(canvas, "notSelected", "Choose a car first");

        // Made after the rest of the visible UI and shared by three components. Another way out of
        // the garage needs the same three references, or it has no panel to show while loading.
        var (panel, bar, percent) = UiTheme.LoadingPanel(canvas);
        selection.lodingUI = panel;
        selection.slider = bar;
        selection.loadingText = percent;
        back.lodingUI = panel;
        back.slider = bar;
        back.loadingText = percent;

        var backKey = canvas.CreateChild("backKey").AddComponent<AndroidBackpress>();
        // The same target as the MENU button; change both together.
        backKey.sceneInd = SceneIndices.Menu;
        backKey.lodingUI = panel;
        backKey.slider = bar;
        backKey.loadingText = percent;
    }

    // The count beside the title, above any car; the mark above the power, clear of the car and of the messages.
    private static void AddMarks(SceneObject canvas, CharacterSelection selection)
    {
        var marks = canvas.CreateChild("marks").AddComponent<GarageMarks>();
        marks.selection = selection;
        marks.countText = UiTheme.Label(canvas, "carCount", "", UiTheme.Top, new Vector2(200, 58), new Vector2(120, 30), 22f, UiTheme.MutedInk, TextAlignment.Left);
        // The x of 160 and width of 240 repeat those of the power panel, so the mark lines up with
        // it, 70 higher. Moving one means moving the other.
        marks.mark = UiTheme.Panel(canvas, "carMark", UiTheme.BottomLeft, new Vector2(160, -140), new Vector2(240, 40), UiTheme.Go);
        marks.markFace = marks.mark.GetComponent<Image>();
        marks.markText = UiTheme.Label(marks.mark, "text", "", UiTheme.Middle, Vector2.Zero, new Vector2(230, 36), 22f, UiTheme.Ink);
        // The same colour the panel was made with above. GarageMarks gets both colours along with
        // the panel's Image, so the colours are chosen here and not in that component.
        marks.ownedColor = UiTheme.Go;
        marks.drivingColor = new Color(0.78f, 0.5f, 0.08f);
        marks.mark.SetActive(false);
    }

    private static SceneObject Message(SceneObject canvas, string name, string content)
    {
        // The buy button is anchored at the same edge at -70, so -152 puts the message 82 above it
        // and leaves the button uncovered.
        var message = UiTheme.Panel(canvas, name, UiTheme.Bottom, new Vector2(0, -152), new Vector2(420, 56), UiTheme.Danger);
        UiTheme.Label(message, "text", content, UiTheme.Middle, Vector2.Zero, new Vector2(400, 50), 26f);
        message.SetActive(false);
        return message;
    }
}
