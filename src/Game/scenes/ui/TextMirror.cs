using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>Shows another text's content, such as the run's distance repeated on the game-over panel.</summary>
public sealed class TextMirror : Component
{
    public Text? source;
    public Text? target;

    // What each text showed after the last copy: steady frames copy nothing, and a change made to
    // the target by anyone else is put right as before.
    private int sourceSeen = -1;
    private int targetSeen = -1;

    protected override void OnFrame()
    {
        if (source is null || target is null || (source.Revision == sourceSeen && target.Revision == targetSeen))
        {
            return;
        }

        target.ShowSameAs(source);
        sourceSeen = source.Revision;
        targetSeen = target.Revision;
    }
}
