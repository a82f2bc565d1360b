using System.Collections;
using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Menus;

/// <summary>
/// One asynchronous scene load with its loading panel. A host creates it and starts it as a
/// timed task; each step polls the load once and shows its progress, then waits for the next
/// frame. Frame waits run on while the time scale is 0, so a load started from a paused game
/// still finishes. The task ends when the load is done or when its host is destroyed with the
/// old scene, whichever comes first.
/// </summary>
public sealed class LoadingTask : IEnumerator<Wait>
{
    /// <summary>The engine's progress stands at this value once the scene is built.</summary>
    private const float BuiltProgress = 0.9f;

    private readonly ILoadingHost host;
    private readonly int sceneIndex;
    // 0 before the first step, 1 while waiting for the next frame, −1 while running or once finished.
    private int step;
    private AsyncSceneLoad? operation;
    private int shownPercent = -1;

    /// <summary>Creates the task without running it; the first step runs when it is started.</summary>
    public LoadingTask(ILoadingHost host, int sceneIndex)
    {
        this.host = host;
        this.sceneIndex = sceneIndex;
    }

    public Wait Current => Wait.NextFrame;

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = -1;
            operation = host.Runtime.Scenes.LoadSceneAsync(sceneIndex);
            if (operation is null)
            {
                // The engine has already warned about the index; with nothing loading there is
                // nothing to show, and a panel left up would never go away.
                return false;
            }

            host.lodingUI.SetActive(true);
        }
        else if (step == 1)
        {
            step = -1;
        }
        else
        {
            return false;
        }

        if (operation!.IsDone)
        {
            return false;
        }

        ShowProgress(operation.Progress);
        step = 1;
        return true;
    }

    /// <summary>The fraction the bar shows for an engine load progress: full once the scene is built.</summary>
    public static float FractionOf(float progress) => Math.Clamp(progress / BuiltProgress, 0f, 1f);

    /// <summary>The whole-number percentage of a fraction, the fraction dropped (0.999 is 99).</summary>
    public static int WholePercentOf(float fraction) => (int)(fraction * 100f);

    /// <summary>Shows an engine load progress on the host's bar and text.</summary>
    internal void ShowProgress(float progress)
    {
        var fraction = FractionOf(progress);
        host.slider.Value = fraction;
        var percent = WholePercentOf(fraction);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            host.loadingText.Content = PercentTexts.For(percent);
        }
    }

    public void Reset() => throw new NotSupportedException("A loading task runs once.");

    public void Dispose()
    {
    }
}
