using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Scenes;

/// <summary>The objects that live for the whole session, placed in the first scene.</summary>
internal static class PersistentObjects
{
    public static void AddTo(Scene scene)
    {
    }
}
