/*
 * Checks the garage scene itself: what it holds, what is switched on at the start, the ways back
 * to the menu, the turning of the cars and how it copes with an unexpected number of them. Tests
 * of the finished scene use GarageWorld.Open, which boots and runs the first frames. Those that
 * need an earlier state, a different start or another scene call GarageWorld.Start with their own
 * registry. BuildSmallGarage supplies a cut-down scene with a chosen number of cars.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Garage;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Garage;

public sealed class GarageSceneTests
{
    [Fact]
    public void The_showroom_holds_fifteen_modelled_cars_on_a_turntable_the_sounds_and_the_loaders()
    {
        var world = GarageWorld.Open();
        var scene = world.Runtime.Scenes.ActiveScene;
        var holder = world.Selection.Object;

        Assert.Equal("carSelect", scene.Name);
        Assert.NotNull(holder.GetComponent<ViewCar>());
        Assert.NotNull(holder.GetComponent<BoxCollider>());
        Assert.Null(holder.GetComponent<RigidBody>());
        // The order counts as well as the names, because a car's position is its index among the
        // holder's children: Car1 is position 0.
        Assert.Equal(Enumerable.Range(1, 15).Select(n => "Car" + n), holder.Children.Select(c => c.Name));
        // Inactive objects are included because all cars but the one shown are switched off.
        Assert.All(holder.Children, car => Assert.NotNull(car.GetComponentInChildren<MeshRenderer>(includeInactive: true)));
        Assert.NotNull(scene.Find("Stand")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotNull(Camera.Main(world.Runtime));
        Assert.NotNull(world.Runtime.FindFirst<DirectionalLight>());

        var names = world.Runtime.FindFirst<audioManager>()!.sounds.Select(s => s.name).ToList();
        // Fourteen engine sounds serve fifteen cars, as two positions share car7; other sounds may
        // be in the list too.
        Assert.All(Enumerable.Range(1, 14), n => Assert.Contains("car" + n, names));

        var backKey = world.Runtime.FindFirst<AndroidBackpress>()!;
        Assert.Equal(SceneIndices.Menu, backKey.sceneInd);
        // The back key must drive the same panel, slider and text objects as the selection, so
        // both ways out show one loading screen.
        Assert.Same(world.Selection.lodingUI, backKey.lodingUI);
        Assert.Same(world.Selection.slider, backKey.slider);
        Assert.Same(world.Selection.loadingText, backKey.loadingText);
        Assert.False(world.Selection.lodingUI.ActiveSelf);
        Assert.Empty(world.Log.Warnings);
    }

    [Fact]
    public void Every_car_is_switched_off_in_the_scene_as_built()
    {
        // Start is used without running a frame, because Open's frames would already have switched
        // on the stored car.
        var registry = new SceneRegistry().Add(new GarageScene());
        var world = GarageWorld.Start(registry, new MemoryPreferences(), "carSelect");

        // Live but before any set-up: only the scene's own activation states.
        var holder = world.Runtime.Scenes.ActiveScene.Find("Cars")!;
        Assert.All(holder.Children, car => Assert.False(car.ActiveSelf));
        Assert.False(world.Runtime.Scenes.ActiveScene.Find("notEnoughDiamonds")!.ActiveSelf);
        Assert.False(world.Runtime.Scenes.ActiveScene.Find("notSelected")!.ActiveSelf);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void The_back_button_and_the_back_key_lead_to_the_menu_through_the_loading_panel(string way)
    {
        var world = GarageWorld.Open();
        if (way == "button")
        {
            world.Click("back");
        }
        else
        {
            // The key is held for exactly one frame and then released; the button's Click runs its
            // own frame.
            world.Runtime.Input.SetKey(Key.Escape, true);
            world.Frames(1);
            world.Runtime.Input.SetKey(Key.Escape, false);
        }

        Assert.True(world.Selection.lodingUI.ActiveSelf);
        world.Frames(10);
        Assert.Equal("Menu", world.SceneName);
    }

    [Fact]
    public void Dragging_the_car_sideways_spins_its_holder()
    {
        var world = GarageWorld.Open();
        var holder = world.Selection.Object;
        var input = world.Runtime.Input;
        var centre = input.ScreenSize / 2f;
        // The press and the move need separate frames: the first makes the holder the dragged
        // object, and only then does a move count as a drag.
        input.SetPointer(centre, down: true);
        world.Frames(1);
        Assert.Same(holder, world.Runtime.Pointer.Dragged);

        // Time is stopped to show that the drag turns the holder by the same amount without it.
        world.Runtime.Time.TimeScale = 0f;
        var before = holder.Transform.Rotation;
        input.SetPointer(centre + new Vector2(200f, 0f), down: true);
        world.Frames(1);

        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because a quaternion and its negative are the same rotation, and Min keeps
        // rounding above 1 from giving NaN.
        var turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(before, holder.Transform.Rotation)))) * 180f / MathF.PI;
        // The expected turn for the 200 pixel move is about 6.98 degrees, compared to two
        // decimals.
        Assert.Equal(20f * 20f * 0.017453292f, turned, 2);
    }

    [Fact]
    public void A_garage_opened_on_its_own_brings_a_save_manager()
    {
        // A manager left from another runtime does not count.
        GarageWorld.Open();
        // SaveManager.Instance is static, so the manager of the first world is still there when
        // the second starts.
        var stale = SaveManager.Instance;

        var world = GarageWorld.Start(new SceneRegistry().Add(new GarageScene()), new MemoryPreferences(), "carSelect", boot: true);
        world.Frames(1);

        Assert.NotSame(stale, SaveManager.Instance);
        // The store is empty, so 99 is the balance of a new player.
        Assert.Equal("99", world.Selection.TotalDiamond.Content);
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    /// <summary>
    /// Browsing wraps at the number of cars but never goes past fifteen. Three cars and three nexts
    /// end at 0, a stored 5 is outside three cars and so starts at 0, and with sixteen cars a next
    /// from 14 goes to 0 and skips the last.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "next", 3, 0)]
    [InlineData(3, 0, "previous", 1, 2)]
    [InlineData(3, 5, "next", 1, 1)]
    [InlineData(16, 14, "next", 1, 0)]
    public void A_garage_without_fifteen_cars_warns_and_browses_only_the_cars_it_can_show(int cars, int stored, string button, int clicks, int shown)
    {
        var store = new MemoryPreferences();
        store.SetInt(PreferenceKeys.CharacterSelected, stored);
        var registry = new SceneRegistry()
            .Add("Boot", scene => scene.CreateObject("SaveManager").AddComponent<SaveManager>())
            .Add("SmallGarage", scene => BuildSmallGarage(scene, cars));
        // The boot scene runs first so that a save manager exists before the garage is loaded.
        var world = GarageWorld.Start(registry, store, "Boot");
        world.Runtime.Scenes.LoadScene("SmallGarage");
        world.Frames(2);
        Assert.Contains(world.Log.Warnings, w => w.Contains($"holds {cars} cars", StringComparison.Ordinal));

        for (var i = 0; i < clicks; i++)
        {
            world.Runtime.Scenes.ActiveScene.Find(button)!.GetComponent<Button>()!.Click();
            world.Frames(1);
        }

        // Comparing the whole list of active positions also proves that no second car is left on.
        Assert.Equal(new[] { shown }, world.Selection.Object.Children.Select((c, p) => (c, p)).Where(c => c.c.ActiveSelf).Select(c => c.p));
        Assert.Equal(0, world.Runtime.Faults.Count);
    }

    /// <summary>
    /// Wires the texts, messages and browse buttons, but not the loading panel, slider or loading
    /// text, so this scene serves for browsing and not for leaving the garage.
    /// </summary>
    private static void BuildSmallGarage(Engine.Core.Scene scene, int cars)
    {
        var holder = scene.CreateObject("Cars");
        var selection = holder.AddComponent<CharacterSelection>();
        for (var i = 0; i < cars; i++)
        {
            // Cars start switched off as in the real scene, so an active one was switched on by
            // the selection.
            holder.CreateChild("Car" + (i + 1)).SetActive(false);
        }

        selection.carBuySetText = scene.CreateObject("label").AddComponent<Text>();
        selection.TotalDiamond = scene.CreateObject("balance").AddComponent<Text>();
        selection.powerText = scene.CreateObject("power").AddComponent<Text>();
        selection.notSelectedText = scene.CreateObject("notSelected");
        selection.notEnoughDiamondsText = scene.CreateObject("notEnough");
        // The object names must match the button names in the test data, since the test finds the
        // buttons by them.
        var next = scene.CreateObject("next").AddComponent<Button>();
        next.Clicked += selection.ToggleRight;
        var previous = scene.CreateObject("previous").AddComponent<Button>();
        previous.Clicked += selection.ToggleLeft;
        scene.CreateObject("audioManager").AddComponent<audioManager>();
    }
}
