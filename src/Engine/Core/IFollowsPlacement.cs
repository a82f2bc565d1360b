namespace OrbitRally.Engine.Core;

/// <summary>Told each time its object's placement changes (a physics body that must follow a move made by code).</summary>
internal interface IFollowsPlacement
{
    void PlacementChanged();
}
