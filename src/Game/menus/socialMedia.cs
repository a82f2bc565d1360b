using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Menus;

/// <summary>The slide-out panel of the studio's links; the arrows swap places as it opens and closes.</summary>
public sealed class socialMedia : Component
{
    public SceneObject MediaPanel = null!;
    public SceneObject upArrow = null!;
    public SceneObject downArrow = null!;

    /// <summary>The studio's photo-network page, filled from the settings by the scene.</summary>
    public string photoNetworkUrl = "";

    /// <summary>The studio's social-network page, filled from the settings by the scene.</summary>
    public string socialNetworkUrl = "";

    /// <summary>The store page of Vostrel, filled from the settings by the scene.</summary>
    public string vostrelStoreUrl = "";

    /// <summary>The store page of Kelmaro, filled from the settings by the scene.</summary>
    public string kelmaroStoreUrl = "";

    public void UpArrow()
    {
        MediaPanel.SetActive(true);
        downArrow.SetActive(true);
        upArrow.SetActive(false);
    }

    public void DownArrow()
    {
        MediaPanel.SetActive(false);
        downArrow.SetActive(false);
        upArrow.SetActive(true);
    }

    public void openInsta() => LinkOpener.TryOpen(Runtime, photoNetworkUrl);

    public void openFB() => LinkOpener.TryOpen(Runtime, socialNetworkUrl);

    public void playVostrel() => LinkOpener.TryOpen(Runtime, vostrelStoreUrl);

    public void playKelmaro() => LinkOpener.TryOpen(Runtime, kelmaroStoreUrl);
}
