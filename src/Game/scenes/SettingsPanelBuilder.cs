/*
 * Builds the settings panel once, hidden, and returns the view that runs it. The builder makes the
 * view first, since the buttons are wired to its methods, then has the pager lay out one row per
 * setting and stores each returned text in the view. The pager opens a new page whenever the
 * current one is full. Its finishing step must come after the last row, because it hides the later
 * pages and decides whether a page turner is needed. The controls page and the reset prompt are
 * built under the panel itself, so hiding the panel hides them too.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The menu's settings panel, its CONTROLS page and its reset confirmation, all hidden until
/// asked for. Rows fill pages of <see cref="SettingsPages.RowsPerPage"/>; a new row only needs
/// adding to the list, and a page turner appears once there is more than one page.
/// </summary>
internal static class SettingsPanelBuilder
{
    public static SettingsPanelView Build(SceneObject canvas)
    {
        // The view sits on its own child of the canvas, beside the modal rather than inside it, so
        // switching the modal off leaves the view's object active.
        var view = canvas.CreateChild("settings").AddComponent<SettingsPanelView>();
        var modal = UiTheme.Modal(canvas, "settingsPanel", UiTheme.SettingsDepth, view.Close);
        var box = UiTheme.Card(modal, "box", Vector2.Zero, new Vector2(640, 600));
        UiTheme.Label(box, "title", "SETTINGS", UiTheme.Top, new Vector2(0, 50), new Vector2(600, 60), 44f, UiTheme.Accent);

        var rows = new SettingsPages(box);
        // The order of these calls is the order on screen. With five rows to a page, the ten rows
        // here fill two pages, and the second begins at Show FPS.
        view.MusicText = rows.Volume("music", "Music", view.MusicDown, view.MusicUp);
        view.EffectsText = rows.Volume("effects", "Effects", view.EffectsDown, view.EffectsUp);
        view.UiScaleText = rows.Choice("uiScale", "UI scale", view.NextUiScale);
        view.WindowText = rows.Choice("windowSize", "Window size", view.NextWindowSize);
        view.FullscreenText = rows.Choice("fullscreen", "Fullscreen", view.ToggleFullscreen);
        view.FpsText = rows.Choice("showFps", "Show FPS", view.ToggleFps);
        view.MotionText = rows.Choice("reduceMotion", "Reduce motion", view.ToggleMotion);
        view.GhostText = rows.Choice("showGhost", "Show ghost", view.ToggleGhost);

        // The window takes its anti-aliasing as it opens; the row says so rather than pretend.
        view.AntiAliasingText = rows.Choice("antiAliasing", "Anti-aliasing", view.NextAntiAliasing, hint: "applies at the next start");
        view.RenderScaleText = rows.Choice("renderScale", "Render scale", view.NextRenderScale);
        (view.Pages, view.PageText) = rows.Finish(view.PreviousPage, view.NextPage);

        UiTheme.Button(box, "resetProgress", "Reset progress", UiTheme.Bottom, new Vector2(-205, -50), new Vector2(190, 56), UiTheme.Danger, view.AskReset, 22f);
        // Built before its button, which needs the page's Open method as its click action.
        var controls = ControlsPageBuilder.Build(modal);
        UiTheme.Button(box, "controlsButton", "CONTROLS", UiTheme.Bottom, new Vector2(0, -50), new Vector2(190, 56), UiTheme.Primary, controls.Open, 24f);
        UiTheme.Button(box, "done", "DONE", UiTheme.Bottom, new Vector2(205, -50), new Vector2(190, 56), UiTheme.Go, view.Close, 28f).IsMainAction = true;
        view.Panel = modal;
        view.Controls = controls;
        view.ResetPrompt = BuildResetPrompt(modal, view);
        // Hidden only after everything is in place; the view holds the modal as its Panel.
        modal.SetActive(false);
        return view;
    }

    /// <summary>
    /// Closing the prompt through the modal runs the same CancelReset as KEEP, so only RESET leads
    /// to ConfirmReset.
    /// </summary>
    private static SceneObject BuildResetPrompt(SceneObject settings, SettingsPanelView view)
    {
        var modal = UiTheme.Modal(settings, "resetPrompt", UiTheme.PromptDepth, view.CancelReset);
        var box = UiTheme.Card(modal, "box", Vector2.Zero, new Vector2(600, 300));
        UiTheme.Label(box, "question", "Reset all progress?", UiTheme.Top, new Vector2(0, 56), new Vector2(560, 56), 38f);
        UiTheme.Label(box, "warning", "Your diamonds, cars, planets and best\ndistances are lost for good.", UiTheme.Top, new Vector2(0, 130), new Vector2(560, 70), 22f, UiTheme.MutedInk);
        UiTheme.Button(box, "confirmReset", "RESET", UiTheme.Bottom, new Vector2(-125, -55), new Vector2(210, 62), UiTheme.Danger, view.ConfirmReset, 28f);
        // KEEP is the main action, so the focus starts on the choice that loses nothing.
        UiTheme.Button(box, "cancelReset", "KEEP", UiTheme.Bottom, new Vector2(125, -55), new Vector2(210, 62), UiTheme.Go, view.CancelReset, 28f).IsMainAction = true;
        modal.SetActive(false);
        return modal;
    }
}

/// <summary>Lays the settings rows out top to bottom, a new page every few rows.</summary>
internal sealed class SettingsPages
{
    /// <summary>
    /// The page turner's height follows from this number, but the box does not grow with it: at 7
    /// the turner would stand at 548, on top of the bottom buttons, whose centres are at 550 in a
    /// box 600 high.
    /// </summary>
    public const int RowsPerPage = 5;
    private const float RowTop = 120f;
    private const float RowStep = 62f;

    private readonly SceneObject box;
    private readonly List<SceneObject> pages = new();
    /// <summary>
    /// Counts the rows over all pages and is never set back; the remainder by RowsPerPage gives the
    /// place on the current page.
    /// </summary>
    private int rows;

    public SettingsPages(SceneObject box) => this.box = box;

    /// <summary>A caption with a value between − and + buttons; returns the value's text.</summary>
    public Text Volume(string name, string caption, Action down, Action up)
    {
        var (page, y) = NextRow(name, caption);
        UiTheme.Button(page, name + "Down", "-", UiTheme.Top, new Vector2(70, y), new Vector2(56, 48), UiTheme.Quiet, down, 30f);
        var value = UiTheme.Label(page, name + "Value", "", UiTheme.Top, new Vector2(160, y), new Vector2(110, 48), 26f);
        UiTheme.Button(page, name + "Up", "+", UiTheme.Top, new Vector2(250, y), new Vector2(56, 48), UiTheme.Quiet, up, 30f);
        return value;
    }

    /// <summary>A caption with one button that steps through the choices; returns the button's text. A hint goes in small letters under the caption.</summary>
    public Text Choice(string name, string caption, Action next, string? hint = null)
    {
        var (page, y) = NextRow(name, caption, hint);
        var button = UiTheme.Button(page, name + "Button", "", UiTheme.Top, new Vector2(160, y), new Vector2(236, 48), UiTheme.Primary, next, 24f);
        // The button is made with an empty label, and that label's text is found among its
        // children so the caller can write the current choice into it.
        return button.Object.GetComponentInChildren<Text>()!;
    }

    /// <summary>Shows the first page, and adds the page turner when the rows took more than one.</summary>
    public (SceneObject[] Pages, Text? PageText) Finish(Action previous, Action next)
    {
        // Starts at 1, so the first page stays visible.
        for (var i = 1; i < pages.Count; i++)
        {
            pages[i].SetActive(false);
        }

        if (pages.Count < 2)
        {
            // The null text tells the caller that there is no page number to write.
            return (pages.ToArray(), null);
        }

        // One row step below the last row, less 6: 120 + 62 * 5 - 6 = 424, while the fifth row
        // stands at 368.
        var y = RowTop + RowStep * RowsPerPage - 6f;
        UiTheme.Button(box, "previousPage", "◀", UiTheme.Top, new Vector2(-110, y), new Vector2(64, 44), UiTheme.Quiet, previous, 24f);
        var text = UiTheme.Label(box, "pageNumber", "", UiTheme.Top, new Vector2(0, y), new Vector2(140, 44), 22f, UiTheme.MutedInk);
        UiTheme.Button(box, "nextPage", "▶", UiTheme.Top, new Vector2(110, y), new Vector2(64, 44), UiTheme.Quiet, next, 24f);
        return (pages.ToArray(), text);
    }

    private (SceneObject Page, float Y) NextRow(string name, string caption, string? hint = null)
    {
        // Also true for the very first row, so a page exists before anything is placed on it.
        if (rows % RowsPerPage == 0)
        {
            var page = box.CreateChild("page" + (pages.Count + 1));
            page.AddComponent<UiGroup>();
            pages.Add(page);
        }

        // Taken before the count goes up: the seventh row has rows = 6, so 6 % 5 = 1 and y = 120 +
        // 62 = 182 on the second page.
        var y = RowTop + RowStep * (rows % RowsPerPage);
        rows++;
        if (hint is null)
        {
            UiTheme.Label(pages[^1], name + "Caption", caption, UiTheme.Top, new Vector2(-150, y), new Vector2(240, 48), 26f, UiTheme.MutedInk, TextAlignment.Left);
        }
        else
        {
            // Caption and hint share one row's height: at y = 306 the caption stands at 297 and
            // the hint at 322, while the row's button keeps to 306.
            UiTheme.Label(pages[^1], name + "Caption", caption, UiTheme.Top, new Vector2(-150, y - 9), new Vector2(240, 34), 26f, UiTheme.MutedInk, TextAlignment.Left);
            UiTheme.Label(pages[^1], name + "Hint", hint, UiTheme.Top, new Vector2(-150, y + 16), new Vector2(240, 22), 16f, UiTheme.MutedInk, TextAlignment.Left);
        }

        return (pages[^1], y);
    }
}
