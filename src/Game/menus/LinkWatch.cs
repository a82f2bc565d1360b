using OrbitRally.Engine.Core;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>
/// Waits, without holding up a frame, to hear whether a browser took the last link; when none
/// did, the address goes on the clipboard where there is one, and a note gives it, so the
/// player can paste it (or type it) into a browser of their own.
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
            var copied = Runtime.Clipboard.TryCopy(url);
            Runtime.FindFirst<ScreenNote>()?.Show((copied ? "No browser opened the link. Address copied:\n" : "No browser opened the link. Its address:\n") + url, NoteSeconds);
        }
    }
}
