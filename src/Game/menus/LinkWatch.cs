using OrbitRally.Engine.Core;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>
/// Waits, without holding up a frame, to hear whether a browser took the last link; when none
/// did, a note gives the address, so the player can type it into a browser of their own.
/// </summary>
public sealed class LinkWatch : Component
{
    public const float NoteSeconds = 12f;

    private Task<bool>? opening;
    private string url = "";

    public void Watch(Task<bool> linkOpening, string address)
    {
        opening = linkOpening;
        url = address;
    }

    protected override void OnFrame()
    {
        if (opening is not { IsCompleted: true } done)
        {
            return;
        }

        opening = null;
        if (!done.IsCompletedSuccessfully || !done.Result)
        {
            Runtime.FindFirst<ScreenNote>()?.Show("No browser opened the link. Its address:\n" + url, NoteSeconds);
        }
    }
}
