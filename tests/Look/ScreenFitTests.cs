/*
 * Measures the laid-out user interface as numbers, without drawing it. ScreenStates builds a game
 * for each named screen, and the one test changes UI scale and window size under that same game,
 * collecting faults from Check for texts and CheckGlobes for planet globes. Check gathers visible
 * widgets in drawing order, drops covered texts, and compares the rest with window, panel and one
 * another. Faults are gathered rather than asserted one at a time, so a failure lists several
 * sizes at once. The settings are static, so the class replaces them before and after each case.
 */
using System.Numerics;
using OrbitRally.Desktop.Ui;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Menus;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Look;

/// <summary>
/// Every screen, with each of its panels open, at window sizes from the smallest offered to 4K,
/// at shapes from 4:3 to 21:9 and in portrait, and at every UI scale: each text, measured with
/// the window's own font, lies inside its panel and the window, no two texts that show together
/// overlap, and each planet globe of the planet selection lies inside its card.
/// </summary>
public sealed class ScreenFitTests : IDisposable
{
    /// <summary>
    /// In pixels, and always in the layout's favour: a text may stick out by half a pixel, and two
    /// texts must share more than that to count as overlapping. It absorbs rounding in the measured
    /// widths.
    /// </summary>
    private const float Tolerance = 0.5f;

    private static readonly Vector2[] WindowSizes =
    [
        new(800, 450), new(800, 600), new(1024, 768), new(1280, 720), new(1366, 768), new(1600, 900),
        new(1600, 1200), new(1920, 1080), new(2560, 1080), new(2560, 1440), new(3440, 1440), new(3840, 2160),
        new(720, 1280), new(1080, 1920),
    ];

    /// <summary>
    /// The leading null is the automatic scale, reported as auto in a fault; the fixed choices come
    /// from the settings, so a scale added there is tested too.
    /// </summary>
    private static readonly float?[] Scales = [null, .. PlayerSettings.UiScales];

    public ScreenFitTests() => PlayerSettings.Current = new PlayerSettings();

    public void Dispose() => PlayerSettings.Current = new PlayerSettings();

    /// <summary>
    /// One case per key, so an entry added to ScreenStates is tested without further change.
    /// </summary>
    public static TheoryData<string> Screens => new(ScreenStates.Keys);

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextFitsItsPanelAndTheWindowAndNoneOverlapAtEverySizeAndScale(string screen)
    {
        // The result is null when the bundled font is not found; measuring with another font would
        // prove nothing about the real window, so the test stops there.
        using var font = UiFont.LoadForMeasuring();
        Assert.True(font is not null, $"The bundled UI font {UiFont.BundledPath} is missing.");
        var layouts = new TextLayouts(font!);
        var game = ScreenStates[screen]();
        var faults = new List<string>();
        foreach (var scale in Scales)
        {
            foreach (var size in WindowSizes)
            {
                // Both values must be set before Check, which asks the widgets for their
                // rectangles at the current screen size. No frame is needed for that.
                PlayerSettings.Current.UiScale = scale;
                game.Runtime.Input.ScreenSize = size;
                var where = $"{size.X}×{size.Y} at {(scale is { } s ? $"{s:P0}" : "auto")}";
                Check(game.Runtime, layouts, where, faults);
                CheckGlobes(game.Runtime, where, faults);
            }
        }

        // Only the first twelve are printed, as one bad text can fail at many sizes and scales;
        // the count still tells the whole number.
        Assert.True(faults.Count == 0, $"{screen}: {faults.Count} faults, first ones:\n" + string.Join("\n", faults.Take(12)));
    }

    /// <summary>
    /// The values are functions, so a game is built only when its own case runs and under the
    /// settings that case has just reset.
    /// </summary>
    private static readonly Dictionary<string, Func<LookFixture>> ScreenStates = new()
    {
        ["splash"] = () => new LookFixture("Splash"),
        ["menu"] = () => Menu(),
        ["menu links"] = () => Menu("upArrow"),
        ["menu quit"] = () => Menu("quitButton"),
        ["settings"] = () => Menu("settingsButton"),
        ["settings page 2"] = () => Menu("settingsButton", "nextPage"),
        ["settings reset"] = () => Menu("settingsButton", "resetProgress"),
        ["controls"] = () => Menu("settingsButton", "controlsButton"),
        ["controls key prompt"] = () => Menu("settingsButton", "controlsButton", "steerRightKey1"),
        ["planets"] = () => Settled("PlanetSelect"),
        ["planet help"] = () => Settled("PlanetSelect", "MoonCard/help"),
        ["garage"] = () => Settled("carSelect"),
        ["run"] = () => Run(),
        ["run paused"] = () => Run("PauseButton"),
        ["run game over"] = () => GameOver(opened: false),
        ["run game over, chest open"] = () => GameOver(opened: true),
    };

    private static LookFixture Menu(params string[] clicks) => Settled("Menu", clicks);

    /// <summary>A screen once its fade is over, with the given buttons pressed in turn; dynamic texts get their longest likely content.</summary>
    private static LookFixture Settled(string scene, params string[] clicks)
    {
        var game = new LookFixture(scene);
        // 150 frames are two and a half seconds, for the opening fade to pass; texts still
        // transparent would be skipped by Check and so go unmeasured.
        game.Runtime.StepFrames(150);
        foreach (var path in clicks)
        {
            // "card/button" names a button by the object it lies in, where several share a name.
            var parts = path.Split('/');
            // For "MoonCard/help" the card is found first and then help among its descendants; a
            // plain name has no further parts and skips the inner loop.
            var target = game.Find(parts[0]);
            foreach (var part in parts[1..])
            {
                target = Find(target.Children, part)!;
            }

            Assert.True(target.GetComponent<Button>()!.Click(), $"'{path}' took no click.");
            // A frame after each click lets the panel it opened appear before the next button is
            // looked up in it.
            game.Runtime.StepFrames(1);
        }

        // Filled after the frames have run, so the game does not write its own shorter value over
        // it before the first check. Scenes without these names are left alone.
        Fill(game, "balance", "99999");
        Fill(game, "TotalDiamond", "99999");
        return game;
    }

    private static LookFixture Run(params string[] clicks)
    {
        var game = Settled("EarthPlanet", clicks);
        // Wide values, since a layout that holds only the 0.0m of a fresh run could still break
        // late in a long one.
        Fill(game, "Distance", "9999.9m");
        Fill(game, "Best", "d = 9999.9m");
        Fill(game, "Diamonds", "9999");
        return game;
    }

    private static LookFixture GameOver(bool opened)
    {
        var game = Run();
        // The panel is switched on directly instead of by losing a run, and both chest states are
        // set, so each variant shows exactly one of the two.
        game.Find("GameOver").SetActive(true);
        game.Find("ChestClosed").SetActive(!opened);
        game.Find("ChestOpened").SetActive(opened);
        Fill(game, "FinalDistance", "9999.9m");
        Fill(game, "Amount", "99");
        return game;
    }

    /// <summary>
    /// Takes the first object of that name and does nothing if it is absent or has no Text. That is
    /// why it uses the local Find, which returns null, and not the fixture's, which throws.
    /// </summary>
    private static void Fill(LookFixture game, string name, string content)
    {
        if (Find(game.Runtime.Scenes.ActiveScene.RootObjects, name)?.GetComponent<Text>() is { } text)
        {
            text.Content = content;
        }
    }

    private static void Check(GameRuntime runtime, TextLayouts layouts, string where, List<string> faults)
    {
        var screen = runtime.Input.ScreenSize;
        var window = new ScreenRect(0, 0, screen.X, screen.Y);
        var drawn = VisibleWidgets(runtime);
        var boxes = new List<(Text Text, ScreenRect Box)>();
        for (var i = 0; i < drawn.Count; i++)
        {
            // Empty and almost transparent texts are passed over, since the player cannot see them
            // clash.
            if (drawn[i] is not Text { Content.Length: > 0 } text || text.EffectiveAlpha <= 0.01f)
            {
                continue;
            }

            var rect = text.ComputeRect(screen);
            // The layout works in units of the font size: a rectangle 400 pixels wide at size 20
            // is 20 units, and the line widths that come back are scaled by the same size in
            // Bounds. Passing pixels to For would wrap the text in the wrong places.
            var size = text.FontSize * Widget.UiScale(screen);
            var box = TextPlacement.Bounds(rect, text.Alignment, size, layouts.For(text, rect.Width / size).UnitWidths);
            if (CoveredLater(drawn, i, box, screen))
            {
                continue;
            }
            if (!Inside(box, window))
            {
                faults.Add($"{where}: '{text.Content}' ({text.Object.Name}) leaves the window: {box}");
            }

            // A text with no panel or button around it is held to the window alone.
            if (PanelOf(text) is { } panel && !Inside(box, panel.ComputeRect(screen)))
            {
                faults.Add($"{where}: '{text.Content}' ({text.Object.Name}) leaves its panel {panel.Object.Name}: {box} outside {panel.ComputeRect(screen)}");
            }

            // The list holds only texts met earlier, and this one is added afterwards, so each
            // pair is compared once and no text with itself.
            foreach (var (other, otherBox) in boxes)
            {
                if (Overlap(box, otherBox))
                {
                    faults.Add($"{where}: '{text.Content}' ({text.Object.Name}) overlaps '{other.Content}' ({other.Object.Name})");
                }
            }

            boxes.Add((text, box));
        }
    }

    /// <summary>Each globe, as the camera shows it once a frame has passed at this size, lies inside its card.</summary>
    private static void CheckGlobes(GameRuntime runtime, string where, List<string> faults)
    {
        var globes = new List<CardGlobe>();
        runtime.FindAll(globes);
        // Screens without globes return before the step below, so no frame runs and the filled
        // texts keep their content from size to size.
        if (globes.Count == 0)
        {
            return;
        }

        // Globes are placed in the world and follow their cards only when a frame runs, so after a
        // change of size their old positions would be measured.
        runtime.StepFrames(1);
        var screen = runtime.Input.ScreenSize;
        foreach (var globe in globes)
        {
            var view = Camera.Main(runtime)!;
            // The distance in pixels at which one unit of slope is drawn: 1080 pixels high with a
            // 60° view gives 540 / tan 30° ≈ 935.
            var focal = screen.Y * 0.5f / MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
            var at = globe.Transform.Position - view.Transform.Position;
            // Perspective division by depth, taking the camera to look straight along +Z, as its
            // rotation does not enter. Y is subtracted because it grows upward in the world and
            // downward on the screen.
            var centre = new Vector2(screen.X * 0.5f + at.X / at.Z * focal, screen.Y * 0.5f - at.Y / at.Z * focal);
            var radius = globe.Transform.LocalScale.X * 0.5f;
            // A sphere's outline is set by the rays that touch it, so it looks larger than a flat
            // disc of its radius. With radius 1 at distance 2, asin(0.5) is 30° and the result is
            // 0.577 × focal, not 0.5 × focal. The camera must be outside the globe, or the arcsine
            // has no value.
            var radiusOnScreen = MathF.Tan(MathF.Asin(radius / at.Length())) * focal;
            var disc = new ScreenRect(centre.X - radiusOnScreen, centre.Y - radiusOnScreen, 2f * radiusOnScreen, 2f * radiusOnScreen);
            var card = globe.card!.ComputeRect(screen);
            if (!Inside(disc, card))
            {
                faults.Add($"{where}: the globe {globe.Object.Name} leaves its card: {disc} outside {card}");
            }

            if (!Inside(disc, new ScreenRect(0, 0, screen.X, screen.Y)))
            {
                faults.Add($"{where}: the globe {globe.Object.Name} leaves the window: {disc}");
            }
        }
    }

    /// <summary>The widgets drawn from the top-most modal panel up (all of them, with none open), in drawing order.</summary>
    private static List<Widget> VisibleWidgets(GameRuntime runtime)
    {
        var drawn = new List<Widget>();
        Collect(runtime.Scenes.ActiveScene.RootObjects, drawn);
        // Persistent objects come second, so their widgets count as drawn over those of the scene.
        Collect(runtime.Scenes.Persistent.RootObjects, drawn);
        // The last visible image that blocks the pointer is the top-most modal panel, and what
        // lies under it is left out of the checks. With none, the index is -1 and the Max below
        // keeps the whole list.
        var start = drawn.FindLastIndex(w => w is Image { BlocksPointer: true } && w.EffectiveAlpha > 0.01f);
        return drawn.GetRange(Math.Max(start, 0), drawn.Count - Math.Max(start, 0));
    }

    // A text hidden whole under an opaque panel drawn after it (a planet's lock badge over its
    // PLAY) is not seen, so it cannot clash with anything.
    private static bool CoveredLater(List<Widget> drawn, int index, ScreenRect box, Vector2 screen)
    {
        // Starts after the text, because only something drawn later can hide it.
        for (var j = index + 1; j < drawn.Count; j++)
        {
            // Both alphas count: 0.95 × 0.95 ≈ 0.90 hides the text, 0.9 × 0.95 ≈ 0.86 does not.
            // The image must cover the whole box, so a text hidden in part is still checked.
            if (drawn[j] is Image image && image.Color.A * image.EffectiveAlpha >= 0.9f && Inside(box, image.ComputeRect(screen)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Depth first with a parent's widgets before its children's; CoveredLater and the search for
    /// the modal panel rely on this order. An inactive object drops its whole subtree.
    /// </summary>
    private static void Collect(IReadOnlyList<SceneObject> objects, List<Widget> drawn)
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c is Widget { IsActiveAndEnabled: true } w)
                {
                    drawn.Add(w);
                }
            }

            Collect(o.Children, drawn);
        }
    }

    /// <summary>The nearest panel or button around the text: what it must stay within.</summary>
    private static Widget? PanelOf(Text text)
    {
        // Begins at the parent, so a widget on the text's own object is not taken for its panel.
        // The climb stops at the first match, with an Image preferred to a Button on the same
        // object.
        for (var o = text.Object.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { } image)
            {
                return image;
            }

            if (o.GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance &&
        inner.X + inner.Width <= outer.X + outer.Width + Tolerance && inner.Y + inner.Height <= outer.Y + outer.Height + Tolerance;

    /// <summary>
    /// The boxes must cross on both axes; two texts in one row with a gap between them meet in Y
    /// but not in X, and pass.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X + Tolerance < b.X + b.Width && b.X + Tolerance < a.X + a.Width &&
        a.Y + Tolerance < b.Y + b.Height && b.Y + Tolerance < a.Y + a.Height;

    private static SceneObject? Find(IReadOnlyList<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name)
            {
                return o;
            }

            if (Find(o.Children, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
