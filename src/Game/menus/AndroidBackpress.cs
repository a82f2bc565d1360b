using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>Leaves the scene for <see cref="sceneInd"/> through the loading panel while the back key is held.</summary>
public sealed class AndroidBackpress : Component, ILoadingHost
{
    public SceneObject lodingUI = null!;
    public ProgressBar slider = null!;
    public Text loadingText = null!;

    /// <summary>The build index of the scene the back key leads to.</summary>
    public int sceneInd = 1;

    SceneObject ILoadingHost.lodingUI => lodingUI;

    ProgressBar ILoadingHost.slider => slider;

    Text ILoadingHost.loadingText => loadingText;

    /// <summary>Starts loading the scene, then lets time run so the next scene does not start frozen.</summary>
    public void loadLevel(int sceneInd)
    {
        StartTask(LoadAsynchronously(sceneInd));
        Runtime.Time.TimeScale = 1f;
    }

    // A held key starts a task every frame; the engine joins them into the one pending load.
    protected override void OnFrame()
    {
        if (Runtime.Platform.HasBackKey && Runtime.Input.IsDown(Key.Escape))
        {
            loadLevel(sceneInd);
        }
    }

    private LoadingTask LoadAsynchronously(int sceneIndex) => new(this, sceneIndex);
}
