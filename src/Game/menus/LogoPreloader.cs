using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>The splash: the overlay clears over the first second, the logo stands, and after three seconds the menu takes over.</summary>
public sealed class LogoPreloader : Component
{
    public UiGroup fadeGroup = null!;

    private float loadTime = 0f;
    private float minimumLogoTime = 3f;

    protected override void OnFrame()
    {
        var t = (float)Runtime.Time.Time;
        if (t < minimumLogoTime)
        {
            fadeGroup.Alpha = 1f - t;
        }

        if (t > minimumLogoTime)
        {
            fadeGroup.Alpha = t - loadTime;
            if (fadeGroup.Alpha >= 1f)
            {
                Runtime.Scenes.LoadScene("Menu");
            }
        }
    }

    // Kept for a closing fade: with it the overlay would rise from 0 after the logo time
    // instead of the menu cutting in. No hook calls it, so the splash cuts straight to the menu.
    private void start()
    {
        fadeGroup = Runtime.FindFirst<UiGroup>()!;
        fadeGroup.Alpha = 1f;
        var t = (float)Runtime.Time.Time;
        loadTime = t < minimumLogoTime ? minimumLogoTime : t;
    }
}
