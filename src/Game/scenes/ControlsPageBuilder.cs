/*
 * Builds the key-binding table once, hidden, and wires it to a ControlsPageView that handles its
 * clicks. Each action gets a row, and the blank texts made here are handed to the view, which
 * needs them to show keys, notices and the prompt. The key prompt is a second modal inside the
 * first, so hiding the page hides it too.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes;

/// <summary>The CONTROLS page over the settings panel: a row per action with its two keys and the pad's fixed button.</summary>
internal static class ControlsPageBuilder
{
    private const float RowTop = 150f;
    private const float RowStep = 54f;
    /// <summary>
    /// Column centres, measured from the middle of the box. The key columns lie 150 apart and their
    /// buttons are 130 wide, which leaves a gap of 20.
    /// </summary>
    private const float CaptionX = -235f;
    private const float FirstKeyX = -40f;
    private const float SecondKeyX = 110f;
    private const float PadX = 255f;

    public static ControlsPageView Build(SceneObject settings)
    {
        // The view sits beside the modal, not in it, so it stays active while the page is hidden.
        var view = settings.CreateChild("controls").AddComponent<ControlsPageView>();
        var modal = UiTheme.Modal(settings, "controlsPanel", UiTheme.SettingsPageDepth, view.Close);
        // Solid, so the settings rows beneath do not show through the table.
        var box = UiTheme.Panel(modal, "box", UiTheme.Middle, Vector2.Zero, new Vector2(740, 640), UiTheme.PanelColor.WithAlpha(1f));
        UiTheme.Label(box, "title", "CONTROLS", UiTheme.Top, new Vector2(0, 46), new Vector2(600, 56), 40f, UiTheme.Accent);
        Heading(box, "headingAction", "Action", CaptionX, 200f, TextAlignment.Left);
        Heading(box, "headingKey1", "Key", FirstKeyX, 130f, TextAlignment.Center);
        Heading(box, "headingKey2", "Also", SecondKeyX, 130f, TextAlignment.Center);
        Heading(box, "headingPad", "Gamepad", PadX, 130f, TextAlignment.Center);

        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            // Rows follow the enum's values: the action with value 2 lies at 150 + 54 * 2 = 258.
            var y = RowTop + RowStep * (int)action;
            var name = char.ToLowerInvariant(action.ToString()[0]) + action.ToString()[1..];
            UiTheme.Label(box, name + "Caption", KeyBindings.ActionName(action), UiTheme.Top, new Vector2(CaptionX, y), new Vector2(200, 44), 24f, UiTheme.Ink, TextAlignment.Left);
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // Copies for the click handler: a for loop's variables are shared by all its
                // passes, so a handler capturing them would see their final values.
                var (a, s) = (action, slot);
                // Slot 0 takes the first column and any other slot the second, so a third slot
                // would need a column of its own.
                var button = UiTheme.Button(box, name + "Key" + (slot + 1), "", UiTheme.Top, new Vector2(slot == 0 ? FirstKeyX : SecondKeyX, y), new Vector2(130, 44), UiTheme.Primary, () => view.Ask(a, s), 22f);
                view.KeyTexts[(int)action, slot] = button.Object.GetComponentInChildren<Text>();
            }

            var pad = KeyBindings.PadGlyph(action);
            UiTheme.Label(box, name + "Pad", pad.Length > 0 ? pad : "—", UiTheme.Top, new Vector2(PadX, y), new Vector2(130, 44), 22f, UiTheme.MutedInk);
        }

        // Starts below the last row. Each added action pushes the notice down 54 while the box
        // stays 640 high, so check the room above the bottom buttons.
        var noticeY = RowTop + RowStep * (int)GameAction.Count + 6f;
        view.Notice = UiTheme.Label(box, "notice", "", UiTheme.Top, new Vector2(0, noticeY), new Vector2(680, 40), 21f, UiTheme.Accent);
        UiTheme.Label(box, "padNote", "The pad's A presses, B goes back; its buttons stay as they are.", UiTheme.Top, new Vector2(0, noticeY + 36f), new Vector2(680, 32), 18f, UiTheme.MutedInk);
        UiTheme.Button(box, "resetKeys", "Reset to defaults", UiTheme.Bottom, new Vector2(-130, -46), new Vector2(240, 56), UiTheme.Danger, view.ResetToDefaults, 22f);
        UiTheme.Button(box, "controlsDone", "DONE", UiTheme.Bottom, new Vector2(130, -46), new Vector2(240, 56), UiTheme.Go, view.Close, 28f).IsMainAction = true;

        var prompt = UiTheme.Modal(modal, "keyPrompt", UiTheme.PromptDepth, view.CancelWaiting);
        var promptBox = UiTheme.Panel(prompt, "box", UiTheme.Middle, Vector2.Zero, new Vector2(560, 200), UiTheme.PanelColor.WithAlpha(1f));
        view.PromptText = UiTheme.Label(promptBox, "text", "", UiTheme.Middle, Vector2.Zero, new Vector2(520, 120), 30f);
        prompt.SetActive(false);

        view.Panel = modal;
        view.Prompt = prompt;
        // Hidden last, once the view holds everything it needs; the prompt has its own switch and
        // stays hidden when the page is shown.
        modal.SetActive(false);
        return view;
    }

    private static void Heading(SceneObject box, string name, string text, float x, float width, TextAlignment alignment) =>
        UiTheme.Label(box, name, text, UiTheme.Top, new Vector2(x, 104), new Vector2(width, 32), 20f, UiTheme.MutedInk, alignment);
}
