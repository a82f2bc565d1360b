using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes.Feedback;

/// <summary>
/// Celebrates the big moments of a run as they happen: "NEW BEST!" the moment the run passes
/// the planet's best as it stood when the run began, and "&lt;PLANET&gt; UNLOCKED!" the moment it
/// passes the next planet's threshold, each once and for <see cref="BannerSeconds"/>. At game over
/// it fills in the panel's best, marks it as new when this run set it, and says which planet this
/// run opened, the two side by side when the run did both. It reads only the
/// stored best that the distance counter keeps.
/// </summary>
public sealed class RecordCelebration : Component
{
    public const float BannerSeconds = 2f;

    public string bestKey = "";

    /// <summary>The best to beat for the next planet to open; NaN on the last planet.</summary>
    public float unlockThreshold = float.NaN;

    public Text? newBestBanner;
    public Text? unlockBanner;
    public SceneObject? gameOverPanel;
    public Text? panelBest;
    public SceneObject? panelNewBest;
    public SceneObject? panelUnlocked;

    private float bestAtStart;
    private double newBestAt = double.NaN;
    private double unlockedAt = double.NaN;
    private bool summarised;

    /// <summary>True once this run has passed the best it started against.</summary>
    public bool SetNewBest { get; private set; }

    /// <summary>True once this run has opened the next planet.</summary>
    public bool Unlocked => !double.IsNaN(unlockedAt);

    // The panel's best is written into its text's buffer at the game over; the buffer is made as the run is built.
    protected override void OnCreate() => panelBest?.ReserveCharacters(DistanceText.UsualCharacters);

    protected override void OnSetUp()
    {
        bestAtStart = Runtime.Preferences.GetFloat(bestKey);
        Show(newBestBanner, false);
        Show(unlockBanner, false);
        panelNewBest?.SetActive(false);
        panelUnlocked?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var now = Runtime.Time.RealTime;
        var best = Runtime.Preferences.GetFloat(bestKey);

        // A first run on a planet has no best to beat yet: every step of it would be "new".
        if (!SetNewBest && bestAtStart > 0f && best > bestAtStart)
        {
            SetNewBest = true;
            newBestAt = now;
            Runtime.Log.Log("new best");
        }

        if (double.IsNaN(unlockedAt) && !(bestAtStart > unlockThreshold) && best > unlockThreshold)
        {
            unlockedAt = now;
            Runtime.Log.Log(unlockBanner?.Content ?? "unlocked");
        }

        Show(newBestBanner, now - newBestAt < BannerSeconds);
        Show(unlockBanner, now - unlockedAt < BannerSeconds);

        if (!summarised && gameOverPanel is { ActiveInHierarchy: true })
        {
            summarised = true;
            if (panelBest is not null)
            {
                DistanceText.Show(panelBest, "", best);
            }

            panelNewBest?.SetActive(SetNewBest);
            panelUnlocked?.SetActive(Unlocked);
        }
    }

    private static void Show(Text? banner, bool visible)
    {
        if (banner is not null)
        {
            banner.Enabled = visible;
        }
    }
}
