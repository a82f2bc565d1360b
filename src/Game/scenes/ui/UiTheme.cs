using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>
/// The game's one look for its screens: colours, sizes and the few widget shapes every screen
/// is made of. Scene builders compose these so every screen reads as the same game.
/// </summary>
public static class UiTheme
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color MutedInk = new(0.72f, 0.77f, 0.88f);
    public static readonly Color Accent = new(1f, 0.74f, 0.22f);
    public static readonly Color Primary = new(0.18f, 0.47f, 0.95f);
    public static readonly Color Go = new(0.16f, 0.72f, 0.42f);
    public static readonly Color Danger = new(0.9f, 0.28f, 0.25f);
    public static readonly Color Quiet = new(0.26f, 0.3f, 0.42f);
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.16f, 0.88f);

    /// <summary>The card of a modal panel: solid, so nothing behind it shows through its text.</summary>
    public static readonly Color CardColor = PanelColor.WithAlpha(1f);

    // What lies above what, whatever order a screen's builder makes them in: a screen's own
    // panels, then settings over them, a page of settings over that, the yes-or-no questions
    // over any of those, the loading panel over everything a player could have opened, and a
    // fade over it all.
    public const int PanelDepth = 10;
    public const int SettingsDepth = 20;
    public const int SettingsPageDepth = 25;
    public const int PromptDepth = 30;
    public const int LoadingDepth = 40;
    public const int NoteDepth = 45;
    public const int FadeDepth = 50;
    public static readonly Color Diamond = new(0.45f, 0.9f, 1f);
    public static readonly Color Night = new(0.02f, 0.03f, 0.08f);

    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A full-screen UI root that everything of one screen hangs from.</summary>
    public static SceneObject Canvas(Scene scene, string name = "canvas")
    {
        var canvas = scene.CreateObject(name);
        canvas.AddComponent<UiGroup>();
        return canvas;
    }

    /// <summary>The solid card in the middle of a modal panel.</summary>
    public static SceneObject Card(SceneObject modal, string name, Vector2 offset, Vector2 size) => Panel(modal, name, Middle, offset, size, CardColor);

    /// <summary>A rounded panel; modal panels stop clicks from reaching what lies below them.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, bool modal = false)
    {
        var panel = parent.CreateChild(name);
        var image = panel.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        image.Roundness = 0.12f;
        image.BlocksPointer = modal;
        image.Place(anchor, offset, size);
        return panel;
    }

    /// <summary>
    /// A panel that darkens and covers the whole screen and takes every click, the focus and the
    /// back key (pause, game over, quit), on a layer of the given depth. <paramref name="back"/>
    /// is what the back key does while it is on top: close it as its own button would; null
    /// for a panel the back key cannot leave.
    /// </summary>
    public static SceneObject Modal(SceneObject parent, string name, int depth, Action? back, Color? shade = null)
    {
        var modal = parent.CreateChild(name);
        var layer = modal.AddComponent<UiLayer>();
        layer.Depth = depth;
        layer.Modal = true;
        layer.Back = back;
        var image = modal.AddComponent<Image>();
        image.Color = shade ?? new Color(0f, 0f, 0.02f, 0.62f);
        image.Roundness = 0f;
        image.BlocksPointer = true;
        image.Stretch();
        return modal;
    }

    public static Text Label(SceneObject parent, string name, string content, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var text = parent.CreateChild(name).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Ink;
        text.Alignment = alignment;
        text.Place(anchor, offset, size);
        return text;
    }

    /// <summary>Makes <paramref name="text"/> show the diamond balance, counting to each new value with a few sparks.</summary>
    public static BalanceDisplay CountingBalance(SceneObject holder, Text text)
    {
        var display = holder.AddComponent<BalanceDisplay>();
        display.balanceText = text;
        display.pop = text.Object.AddComponent<PopAnimation>();
        display.sparks = new Image[6];
        for (var i = 0; i < display.sparks.Length; i++)
        {
            var spark = text.Object.Parent!.CreateChild("spark" + i).AddComponent<Image>();
            spark.Color = new Color(0.85f, 0.97f, 1f);
            spark.Roundness = 1f;
            spark.Enabled = false;
            display.sparks[i] = spark;
        }

        return display;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Action? onClick, float fontSize = 28f)
    {
        var holder = parent.CreateChild(name);
        var button = holder.AddComponent<Button>();
        button.Color = color;
        button.Place(anchor, offset, size);
        if (onClick is not null)
        {
            button.Clicked += onClick;
        }

        var text = holder.CreateChild("label").AddComponent<Text>();
        text.Content = label;
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Stretch();
        return button;
    }

    /// <summary>The loading panel with its bar and percentage, hidden until a load starts.</summary>
    public static (SceneObject Panel, ProgressBar Bar, Text Percent) LoadingPanel(SceneObject canvas)
    {
        // Nothing backs out of a load once it has begun: the back key is taken and does nothing.
        var panel = Modal(canvas, "loading", LoadingDepth, null, new Color(0.01f, 0.02f, 0.06f, 0.92f));
        Label(panel, "title", "Loading", Middle, new Vector2(0, -60), new Vector2(600, 60), 44f, Accent);
        var barHolder = panel.CreateChild("bar");
        var bar = barHolder.AddComponent<ProgressBar>();
        bar.Fill = Accent;
        bar.Place(Middle, new Vector2(0, 10), new Vector2(560, 26));
        var percent = Label(panel, "percent", "0%", Middle, new Vector2(0, 60), new Vector2(300, 44), 30f);
        panel.SetActive(false);
        return (panel, bar, percent);
    }

    /// <summary>A full-screen black overlay in a UI group whose alpha a fade drives.</summary>
    public static UiGroup FadeOverlay(Scene scene)
    {
        var overlay = scene.CreateObject("fade");
        overlay.AddComponent<UiLayer>().Depth = FadeDepth;
        var group = overlay.AddComponent<UiGroup>();
        group.BlocksInteraction = false;
        var image = overlay.CreateChild("black").AddComponent<Image>();
        image.Color = Night;
        image.Roundness = 0f;
        image.Stretch();
        return group;
    }
}
