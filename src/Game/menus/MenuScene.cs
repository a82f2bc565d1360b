using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>Fades the menu's overlay away from the moment the scene has loaded.</summary>
public sealed class MenuScene : Component
{
    public UiGroup fadeGroup = null!;

    private float fadeInSpeed = 0.33f;

    // Stateless on purpose: the alpha follows the scene's age, and keeps falling below 0,
    // which the group draws as fully transparent.
    protected override void OnFrame()
    {
        fadeGroup.Alpha = 1f - (float)Runtime.Time.TimeSinceSceneLoad * fadeInSpeed;
    }

    // No hook calls it; kept so a scene without a set overlay could pick up the first group.
    private void start()
    {
        fadeGroup = Runtime.FindFirst<UiGroup>()!;
        fadeGroup.Alpha = 1f;
    }
}
