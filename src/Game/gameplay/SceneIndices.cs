namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The build's scene list, written down once: the registry adds the scenes in this order, and
/// the buttons that load scenes by build index take their numbers from here.
/// </summary>
public static class SceneIndices
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int PlanetSelect = 2;
    public const int Garage = 3;
    public const int Earth = 4;
    public const int Moon = 5;
    public const int Neptune = 6;
    public const int Mars = 7;
    public const int Venus = 8;
    public const int Jupiter = 9;
}
