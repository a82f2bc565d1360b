using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The menus' quiet loop, from one source that lives across every scene: it plays whenever no
/// run is under way (the menus, the garage, the planets, a game over) and stops the frame a
/// run's scene is there, before its own theme starts. A paused run stays silent.
/// </summary>
public sealed class MenuMusic : Component
{
    public AudioSource? source;

    protected override void OnCreate() => Runtime.PrepareLookup<car1Destroyed>();

    protected override void OnFrame()
    {
        if (source is null)
        {
            return;
        }

        var wanted = Runtime.FindFirst<car1Destroyed>() is not { isDeadcheck: false };
        if (wanted != source.IsPlaying)
        {
            if (wanted)
            {
                source.Play();
            }
            else
            {
                source.Stop();
            }
        }
    }
}
