using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>Places a diamond on the planet every <see cref="time"/> seconds; the back key pauses the run.</summary>
public sealed class DiamondSpawner : Component
{
    public SceneObject? Diamond;
    public SceneObject? planet;
    public float time;
    public SceneObject? pauseUI;

    protected override void OnSetUp() => StartTask(spawnObj());

    protected override void OnFrame()
    {
        if (!Runtime.Platform.HasBackKey || !Runtime.Input.BackPressed)
        {
            return;
        }

        pauseUI?.SetActive(true);
        Runtime.Time.TimeScale = 0f;
        SceneServices.Stop(this, "mainTheme");
    }

    private IEnumerator<Wait> spawnObj()
    {
        SpawnAround.Clone(this, Diamond!, planet!, 2f);
        yield return Wait.ForSeconds(time);
        StartTask(spawnObj());
    }
}
