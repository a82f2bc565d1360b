/*
 * Checks the chain of five planets, each opened by the best score stored for the one before it.
 * The Planets table holds the expected keys, thresholds and help texts, and its order is the index
 * shared by the Loaders, HelpImages and Animations lists of SelectionScreen. SelectionScreen
 * builds one loader per row in a "Start" scene and runs one frame, which sets the help images and
 * button animations. Bests stored before that start therefore affect the images, while IsOpen also
 * follows bests stored later.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;

namespace OrbitRally.Tests.Menus;

public sealed class PlanetLoaderTests
{
    /// <summary>Each planet, the best that opens it, its threshold and its help text, in the order they open.</summary>
    private static readonly (string Planet, string PreviousBestKey, float Threshold, string Help)[] Planets =
    {
        ("Moon", "BestOnEarth", 75.55f, "to unlock moon you need to    score 75.55m on earth    good luck!..."),
        ("Neptune", "BestOnMoon", 110.55f, "to unlock neptune you need to  score 110.55m on moon  good luck!..."),
        ("Mars", "BestOnNeptune", 155.55f, "to unlock mars you need to score 155.55m on neptune good luck!..."),
        ("Venus", "BestOnMars", 200.12f, "to unlock venus you need to score 200.12m on mars good luck!..."),
        ("Jupiter", "BestOnVenus", 275.55f, "to unlock jupiter you need  to score 275.55m on venus  good luck!..."),
    };

    /// <summary>
    /// Gives six cases for each of the five planets, 30 rows in all. The best is passed as a name
    /// because its value can depend on the planet's threshold; the test turns it into a number.
    /// </summary>
    public static TheoryData<int, string, bool> Bests()
    {
        var data = new TheoryData<int, string, bool>();
        for (var i = 0; i < Planets.Length; i++)
        {
            data.Add(i, "absent", false);
            data.Add(i, "zero", false);
            data.Add(i, "threshold", false);
            data.Add(i, "next float up", true);
            // Comparisons with NaN are false, so a plain "best > threshold" keeps the planet
            // locked, while a negated "best <= threshold" would open it.
            data.Add(i, "NaN", false);
            data.Add(i, "large", true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Bests))]
    public void A_planet_opens_only_for_a_previous_best_strictly_over_its_threshold(int planet, string best, bool open)
    {
        var (_, key, threshold, _) = Planets[planet];
        var preferences = new MemoryPreferences();
        // Null stands for a key that was never written, which is a different case from a stored
        // zero. BitIncrement gives the smallest float above the threshold, so together with the
        // "threshold" case it pins the comparison to the exact bit: a tolerance or a >= would fail
        // one of the two.
        float? stored = best switch
        {
            "absent" => null,
            "zero" => 0f,
            "threshold" => threshold,
            "next float up" => MathF.BitIncrement(threshold),
            "NaN" => float.NaN,
            _ => 1e6f,
        };
        if (stored is { } value)
        {
            preferences.SetFloat(key, value);
        }

        // The preferences are filled before the screen starts, because the help image and the
        // animation are checked as the first frame left them.
        var screen = SelectionScreen.Start(preferences);
        var loader = screen.Loaders[planet];

        Assert.Equal(open, loader.IsOpen);
        // A locked planet shows its help image and an open one runs its button animation, so the
        // two are always opposite here.
        Assert.Equal(!open, screen.HelpImages[planet].ActiveSelf);
        Assert.Equal(open, screen.Animations[planet].Enabled);
    }

    [Fact]
    public void Planets_open_one_at_a_time_along_the_chain_and_the_best_is_read_afresh()
    {
        var preferences = new MemoryPreferences();
        var screen = SelectionScreen.Start(preferences);

        // The count of opened planets goes from 0 to 5, six passes. Pass 0 expects all closed;
        // storing 1000 under BestOnEarth then makes pass 1 expect the Moon alone, and so on. The
        // last pass stores nothing, as no key is left.
        for (var opened = 0; opened <= Planets.Length; opened++)
        {
            for (var i = 0; i < Planets.Length; i++)
            {
                // No frame runs between storing a best and this check, so IsOpen must read the
                // preference when asked and not keep an earlier answer.
                Assert.Equal(i < opened, screen.Loaders[i].IsOpen);
            }

            if (opened < Planets.Length)
            {
                preferences.SetFloat(Planets[opened].PreviousBestKey, 1000f);
            }
        }
    }

    [Fact]
    public void A_high_Earth_best_alone_sets_up_only_the_Moon_as_open()
    {
        var preferences = new MemoryPreferences();
        // 5000 is over every threshold in the table, yet it may count only for the Moon, since
        // each planet reads its own key.
        preferences.SetFloat("BestOnEarth", 5000f);
        var screen = SelectionScreen.Start(preferences);

        Assert.Equal(new[] { false, true, true, true, true }, screen.HelpImages.Select(h => h.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false, false }, screen.Animations.Select(a => a.Enabled));
    }

    /// <summary>
    /// The last row repeats the Moon with its best stored, so help is shown for an open planet as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(0, true)]
    public void Help_shows_the_planets_exact_text_and_panel_open_or_not(int planet, bool open)
    {
        var preferences = new MemoryPreferences();
        if (open)
        {
            preferences.SetFloat(Planets[planet].PreviousBestKey, 1000f);
        }

        var screen = SelectionScreen.Start(preferences);

        screen.Loaders[planet].helpButton();

        // The texts are compared exactly, runs of spaces included, so tidying the spacing on one
        // side alone breaks this.
        Assert.Equal(Planets[planet].Help, screen.HelpText.Content);
        Assert.True(screen.HelpPanel.ActiveSelf);
    }

    [Fact]
    public void Every_locked_planet_logs_locked_and_loads_nothing()
    {
        var screen = SelectionScreen.Start(new MemoryPreferences());
        // A load that starts sets the time scale to 1, so a clock still at 0 afterwards shows that
        // none of the locked planets got that far.
        screen.Fixture.Runtime.Time.TimeScale = 0f;

        foreach (var loader in screen.Loaders)
        {
            loader.loadLevel(MenuFixture.LevelIndex);
        }

        screen.Fixture.Runtime.StepFrames(10, 0.02f);
        // The full list of lines is compared: one "locked" for each planet and nothing else,
        // warnings included.
        Assert.Equal(Enumerable.Repeat("locked", Planets.Length), screen.Fixture.Log.Lines.Select(l => l.Message));
        Assert.All(screen.Fixture.Log.Lines, l => Assert.Equal(LogLevel.Ordinary, l.Level));
        Assert.Equal(0f, screen.Fixture.Runtime.Time.TimeScale);
        Assert.Empty(screen.Fixture.Runtime.Scenes.PendingLoads);
        Assert.False(screen.Fixture.Panel.Panel.ActiveSelf);
        Assert.Equal("Start", screen.Fixture.ActiveSceneName);
    }

    [Fact]
    public void An_open_planet_loads_its_scene_behind_the_panel()
    {
        var preferences = new MemoryPreferences();
        // 300 is over the 200.12 that Venus, index 3, asks for. The bests for the earlier planets
        // stay unset, so only the planet directly before it counts.
        preferences.SetFloat("BestOnMars", 300f);
        var screen = SelectionScreen.Start(preferences);

        screen.Loaders[3].loadLevel(MenuFixture.LevelIndex);

        Assert.True(screen.Fixture.Panel.Panel.ActiveSelf);
        Assert.Equal("0%", screen.Fixture.Panel.Text.Content);
        screen.Fixture.Runtime.StepFrames(10, 0.02f);
        Assert.Equal("Level", screen.Fixture.ActiveSceneName);
        Assert.DoesNotContain("locked", screen.Fixture.Log.Messages);
    }

    /// <summary>The selection screen: the five loaders sharing one loading panel and one help panel.</summary>
    private sealed class SelectionScreen
    {
        public MenuFixture Fixture { get; private set; } = null!;

        public List<PlanetLoader> Loaders { get; } = new();

        public List<SceneObject> HelpImages { get; } = new();

        public List<PulseAnimation> Animations { get; } = new();

        public Text HelpText { get; private set; } = null!;

        public SceneObject HelpPanel { get; private set; } = null!;

        public static SelectionScreen Start(IPreferences preferences)
        {
            var screen = new SelectionScreen();
            // Build runs inside MenuFixture.Start, before the Fixture property is assigned, so it
            // gets the fixture as a parameter and must not read the property.
            screen.Fixture = MenuFixture.Start((scene, f) => screen.Build(scene, f), preferences: preferences);
            screen.Fixture.Runtime.Frame(0.02f);
            return screen;
        }

        private void Build(Scene scene, MenuFixture fixture)
        {
            var panel = fixture.CreatePanel(scene);
            HelpPanel = scene.CreateObject("HelpPanel");
            HelpPanel.SetActive(false);
            HelpText = scene.CreateObject("HelpText").AddComponent<Text>();
            // Each pass adds one entry to all three lists, which keeps index i on the same planet
            // in each of them and in Planets.
            foreach (var (planet, _, _, _) in Planets)
            {
                var animation = scene.CreateObject(planet + "Button").AddComponent<PulseAnimation>();
                var helpImage = scene.CreateObject(planet + "HelpImage");
                var loader = AddLoader(scene.CreateObject(planet), planet, animation);
                panel.Wire(loader);
                loader.HelpText = HelpText;
                loader.helpBG = HelpPanel;
                loader.helpimg = helpImage;
                Loaders.Add(loader);
                HelpImages.Add(helpImage);
                Animations.Add(animation);
            }
        }

        /// <summary>
        /// Each planet's class keeps its button animation in a field of its own, so the animation
        /// has to be set on the concrete type before the loader is returned as a PlanetLoader.
        /// Names without a case fall to Jupiter, so a planet added to the table needs a case here.
        /// </summary>
        private static PlanetLoader AddLoader(SceneObject o, string planet, PulseAnimation animation)
        {
            switch (planet)
            {
                case "Moon":
                    var moon = o.AddComponent<LoadPlanetMoon>();
                    moon.moonButton = animation;
                    return moon;
                case "Neptune":
                    var neptune = o.AddComponent<LoadPlanetNeptune>();
                    neptune.neptune = animation;
                    return neptune;
                case "Mars":
                    var mars = o.AddComponent<LoadPlanetMars>();
                    mars.mars = animation;
                    return mars;
                case "Venus":
                    var venus = o.AddComponent<LoadPlanetVenus>();
                    venus.venus = animation;
                    return venus;
                default:
                    var jupiter = o.AddComponent<LoadPlanetJupiter>();
                    jupiter.jupiter = animation;
                    return jupiter;
            }
        }
    }
}
