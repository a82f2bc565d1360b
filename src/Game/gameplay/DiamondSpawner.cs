using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>Places a diamond on the planet every <see cref="time"/> seconds; the back key pauses the run.</summary>
public sealed class DiamondSpawner : Component
{
    public SceneObject? Diamond;
    public SceneObject? planet;
    public float time;
    public SceneObject? pauseUI;

    // Its own rounds, never a copy of the ones of the object it was cloned from.
    [NotCloned]
    private RepeatingSteps? rounds;

    // The rounds are made as the run is built; the first one starts with the run.
    protected override void OnCreate() => rounds ??= new RepeatingSteps(this, SpawnOne);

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

    // A round places a diamond, waits its time, then starts the next round as a fresh task.
    private IEnumerator<Wait> spawnObj() => rounds!.Fresh();

    private Wait SpawnOne()
    {
        SpawnAround.Clone(this, Diamond!, planet!, 2f);
        return Wait.ForSeconds(time);
    }
}
