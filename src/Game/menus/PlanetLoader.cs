using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Menus;

/// <summary>
/// What the five planet loaders share: a planet opens once the best distance on the planet
/// before it beats the planet's threshold. The open state is never stored; it is worked out
/// from the stored best every time, so it can never disagree with the records. Each planet's
/// numbers and words are its row of <see cref="PlanetUnlocks"/>; a loader only names its fields.
/// </summary>
public abstract class PlanetLoader : Component, ILoadingHost
{
    public SceneObject lodingUI = null!;
    public ProgressBar slider = null!;
    public Text loadingText = null!;
    public Text HelpText = null!;
    public SceneObject helpBG = null!;
    public SceneObject helpimg = null!;

    private readonly string previousBestKey;
    private readonly string helpMessage;

    protected PlanetLoader(PlanetUnlock unlock)
    {
        previousBestKey = unlock.PreviousBestKey;
        helpMessage = unlock.HelpText;
    }

    SceneObject ILoadingHost.lodingUI => lodingUI;

    ProgressBar ILoadingHost.slider => slider;

    Text ILoadingHost.loadingText => loadingText;

    /// <summary>The best distance, in metres, to beat on the previous planet.</summary>
    protected abstract float Threshold { get; }

    /// <summary>The animation on the planet's button, switched on while the planet is open.</summary>
    protected abstract PulseAnimation Animation { get; }

    /// <summary>True while the stored best on the previous planet is strictly over the threshold; NaN or a missing key stays locked.</summary>
    public bool IsOpen => Runtime.Preferences.GetFloat(previousBestKey) > Threshold;

    /// <summary>Shows the planet's help text on the help panel, open or not.</summary>
    public void helpButton()
    {
        HelpText.Content = helpMessage;
        helpBG.SetActive(true);
    }

    /// <summary>Loads the planet's scene behind the loading panel if the planet is open; otherwise logs "locked".</summary>
    public void loadLevel(int SceneIndex)
    {
        if (IsOpen)
        {
            StartTask(LoadAsynchronously(SceneIndex));
            Runtime.Time.TimeScale = 1f;
        }
        else
        {
            Runtime.Log.Log("locked");
        }
    }

    // A locked planet leaves the help image and the animation as the scene set them.
    protected override void OnSetUp()
    {
        if (IsOpen)
        {
            helpimg.SetActive(false);
        }

        if (IsOpen)
        {
            Animation.Enabled = true;
        }
    }

    private LoadingTask LoadAsynchronously(int sceneIndex) => new(this, sceneIndex);
}
