using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>The plain loader behind the menus' buttons: loads a scene by build index behind the loading panel.</summary>
public sealed class loadingBar : Component, ILoadingHost
{
    public SceneObject lodingUI = null!;
    public ProgressBar slider = null!;
    public Text loadingText = null!;

    SceneObject ILoadingHost.lodingUI => lodingUI;

    ProgressBar ILoadingHost.slider => slider;

    Text ILoadingHost.loadingText => loadingText;

    /// <summary>Starts loading the scene, then lets time run so the next scene does not start frozen.</summary>
    public void loadLevel(int SceneIndex)
    {
        StartTask(LoadAsynchronously(SceneIndex));
        Runtime.Time.TimeScale = 1f;
    }

    private LoadingTask LoadAsynchronously(int sceneIndex) => new(this, sceneIndex);
}
