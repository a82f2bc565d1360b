using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Menus;

/// <summary>The menu's quit confirmation and its privacy-policy link.</summary>
public sealed class exitGame : Component
{
    public SceneObject QuitUI = null!;

    /// <summary>The privacy-policy address, filled from the settings by the scene.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>Asks the platform to quit; a host that ignores the request keeps running.</summary>
    public void YesButton()
    {
        Runtime.RequestQuit();
        Runtime.Log.Log("application quitting");
    }

    public void NoButton() => QuitUI.SetActive(false);

    public void Privacy() => LinkOpener.TryOpen(Runtime, privacyPolicyUrl);

    // Only a fresh press shows the prompt: the press that brought the player here from another
    // screen, still held as the menu starts, must not ask them to quit.
    protected override void OnFrame()
    {
        if (Runtime.Platform.HasBackKey && Runtime.Input.BackPressed)
        {
            QuitUI.SetActive(true);
        }
    }
}
