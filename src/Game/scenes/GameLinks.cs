namespace OrbitRally.Game.Scenes;

/// <summary>The five web links the menus open; filled from the settings file at start-up.</summary>
public sealed record GameLinks(string PrivacyPolicy, string PhotoNetwork, string SocialNetwork, string VostrelStore, string KelmaroStore)
{
    public static GameLinks Current { get; set; } = new("", "", "", "", "");
}
