namespace OrbitRally.Game.Menus;

/// <summary>The preference keys of the best distances that open the next planet.</summary>
internal static class BestDistanceKeys
{
    public const string Earth = "BestOnEarth";
    public const string Moon = "BestOnMoon";
    public const string Neptune = "BestOnNeptune";
    public const string Mars = "BestOnMars";
    public const string Venus = "BestOnVenus";
}
