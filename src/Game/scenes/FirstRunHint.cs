using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The first run's word on how to play: how to steer, and what the rings on the ground are.
/// It shows until the player first steers, then fades, and never shows again.
/// </summary>
public sealed class FirstRunHint : Component
{
    public const float FadeSeconds = 0.6f;

    public SteeringKeys? steering;

    public UiGroup? group;

    private float fading = -1f;

    /// <summary>True while the hint is on screen.</summary>
    public bool Showing => group is { Object.ActiveSelf: true, Alpha: > 0f };

    /// <summary>
    /// Adds the hint to a run's HUD, unless the player has already steered it away: low between
    /// the steering controls, clear of the ground round the car (where the rings are), of the
    /// NEW BEST and UNLOCKED banners, and of the notice that progress can't be saved.
    /// </summary>
    public static void AddTo(SceneObject hud, SteeringKeys steering)
    {
        if (PlayerSettings.Current.SteeringHintSeen)
        {
            return;
        }

        var keys = PlayerSettings.Current.Keys;
        var panel = UiTheme.Panel(hud, "FirstRunHint", UiTheme.Bottom, new Vector2(0, -172), new Vector2(780, 92), new Color(0.04f, 0.06f, 0.14f, 0.82f));
        var text = $"Hold {keys.KeyHint(GameAction.SteerLeft)} or {keys.KeyHint(GameAction.SteerRight)}, or the arrows either side, to steer.\nA ring on the ground marks where a meteor lands: keep out of it.";
        UiTheme.Label(panel, "text", text, UiTheme.Middle, Vector2.Zero, new Vector2(760, 86), 22f, UiTheme.Ink);
        var hint = panel.AddComponent<FirstRunHint>();
        hint.steering = steering;
        hint.group = panel.AddComponent<UiGroup>();
    }

    protected override void OnFrame()
    {
        // Under a panel (pause, game over) the hint only clutters what the panel says.
        var covered = Runtime.Ui.TopModal is not null;
        if (fading < 0f && group is not null)
        {
            group.Alpha = covered ? 0f : 1f;
        }

        if (fading < 0f)
        {
            if (covered)
            {
                return;
            }

            if (steering is { LeftButton.IsHeld: true } or { RightButton.IsHeld: true })
            {
                fading = 0f;
                PlayerSettings.Current.SteeringHintSeen = true;
            }

            return;
        }

        fading += Runtime.Time.UnscaledDeltaTime;
        if (group is not null)
        {
            group.Alpha = 1f - Math.Clamp(fading / FadeSeconds, 0f, 1f);
        }

        if (fading >= FadeSeconds)
        {
            Object.SetActive(false);
        }
    }
}
