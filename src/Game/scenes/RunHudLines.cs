using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The lines of a run's HUD and where they stand: the lives top left, the distance and the best
/// in the middle, the diamonds and the pause button top right, and under the best what kind of
/// run it is. A run brings them to life; a finished run shown again shows them as they read.
/// </summary>
internal static class RunHudLines
{
    public static HudLines Add(SceneObject hud, Action? pause, string? captionName, string? caption)
    {
        var lives = UiTheme.Label(hud, "Lives", "3", UiTheme.TopLeft, new Vector2(120, 48), new Vector2(120, 60), 44f, UiTheme.Danger);
        UiTheme.Label(hud, "LivesCaption", "LIVES", UiTheme.TopLeft, new Vector2(120, 88), new Vector2(160, 30), 20f, UiTheme.MutedInk);

        var distance = UiTheme.Label(hud, "Distance", "0.0m", UiTheme.Top, new Vector2(0, 46), new Vector2(420, 70), 56f);
        // The best line keeps its own text; a quiet caption says what it is, set against it as one
        // group about the middle: the caption ends, and the value begins, either side of a small gap.
        var best = UiTheme.Label(hud, "Best", "d = 0.0m", UiTheme.Top, new Vector2(130, 94), new Vector2(320, 32), 24f, UiTheme.Accent, TextAlignment.Left);
        UiTheme.Label(hud, "BestCaption", "BEST", UiTheme.Top, new Vector2(-80, 95), new Vector2(80, 30), 18f, UiTheme.MutedInk, TextAlignment.Right);

        var gems = UiTheme.Label(hud, "Diamonds", "0", UiTheme.TopRight, new Vector2(-190, 48), new Vector2(120, 60), 44f, UiTheme.Diamond);
        UiTheme.Label(hud, "DiamondsCaption", "DIAMONDS", UiTheme.TopRight, new Vector2(-190, 88), new Vector2(160, 30), 20f, UiTheme.MutedInk);

        // Start and P pause from the keys, so the arrows that steer never wander onto this button.
        UiTheme.Button(hud, "PauseButton", "II", UiTheme.TopRight, new Vector2(-60, 56), new Vector2(76, 76), UiTheme.Quiet, pause, 32f).Focusable = false;
        KeyHint.Add(hud, "PauseHint", UiTheme.TopRight, new Vector2(-60, 110), new Vector2(110, 26), 18f, GameAction.Pause);

        var captionText = captionName is not null && caption is not null
            ? UiTheme.Label(hud, captionName, caption, UiTheme.Top, new Vector2(0, 124), new Vector2(460, 28), 20f, UiTheme.MutedInk)
            : null;
        return new HudLines(lives, distance, best, gems, captionText);
    }

    /// <summary>The HUD as <paramref name="reading"/> says it read, with its steering controls; nothing on it counts or moves.</summary>
    public static void ShowStill(SceneObject hud, HudReading reading)
    {
        SteeringControlsBuilder.Draw(hud.CreateChild("Steering"));
        var lines = Add(hud, null, "Caption", reading.Caption);
        lines.Lives.Content = reading.Lives;
        lines.Distance.Content = reading.Distance;
        lines.Best.Content = reading.Best;
        lines.Diamonds.Content = reading.Diamonds;
    }
}
