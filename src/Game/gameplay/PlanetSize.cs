namespace OrbitRally.Game.Gameplay;

/// <summary>How big a planet is: its mesh and its collider are a sphere one unit across, scaled with its object.</summary>
public static class PlanetSize
{
    /// <summary>The radius of <paramref name="planet"/>: half its X scale.</summary>
    public static float RadiusOf(PlanetScript planet) => 0.5f * planet.Transform.LossyScale.X;
}
