using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>Shows another text's content, such as the run's distance repeated on the game-over panel.</summary>
public sealed class TextMirror : Component
{
    public Text? source;
    public Text? target;

    protected override void OnFrame()
    {
        // The same string instance means nothing changed, so steady frames copy nothing.
        if (source is not null && target is not null && !ReferenceEquals(source.Content, target.Content))
        {
            target.Content = source.Content;
        }
    }
}
