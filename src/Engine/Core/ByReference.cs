namespace OrbitRally.Engine.Core;

/// <summary>
/// Finds an object in a list by reference. A list's own search makes the type's default equality
/// comparer the first time it is used for that type, which, for a type first searched in play
/// (a body removed, a button focused at the first game over), is an allocation in the middle of a frame.
/// </summary>
internal static class ByReference
{
    /// <summary>Where <paramref name="item"/> itself stands in <paramref name="list"/>, or -1.</summary>
    public static int IndexOf<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Removes <paramref name="item"/> itself from <paramref name="list"/>, if it is there.</summary>
    public static void Remove<T>(List<T> list, T item)
        where T : class
    {
        var at = IndexOf(list, item);
        if (at >= 0)
        {
            list.RemoveAt(at);
        }
    }
}
