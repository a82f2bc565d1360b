using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Tells the player, on every screen, while progress cannot reach the disk (a full disk, another
/// program holding the save file): the notice shows with the reason and goes away once writes
/// land again. The log gets one line when saving stops and one when it works again.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Prefix = "Progress can't be saved: ";

    /// <summary>The object shown while saving fails; hidden otherwise.</summary>
    public SceneObject? panel;

    /// <summary>The notice's text.</summary>
    public Text? text;

    private string? shown;

    protected override void OnSetUp() => Show(null);

    protected override void OnFrame()
    {
        var problem = Runtime.Preferences.SaveProblem;
        if (problem == shown)
        {
            return;
        }

        if (shown is null)
        {
            Runtime.Log.Warning("progress can't be saved: " + problem);
        }
        else if (problem is null)
        {
            Runtime.Log.Log("progress is being saved again");
        }

        Show(problem);
    }

    private void Show(string? problem)
    {
        shown = problem;
        if (problem is not null && text is not null)
        {
            text.Content = Prefix + problem;
        }

        panel?.SetActive(problem is not null);
    }
}
