using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>Leaves the scene for <see cref="sceneInd"/> through the loading panel when the back key is pressed.</summary>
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

    // One press, one step back: a key still held from the screen before is no press here.
    protected override void OnFrame()
    {
        if (Runtime.Platform.HasBackKey && Runtime.Input.BackPressed)
        {
            loadLevel(sceneInd);
        }
    }

    private LoadingTask LoadAsynchronously(int sceneIndex) => new(this, sceneIndex);
}
