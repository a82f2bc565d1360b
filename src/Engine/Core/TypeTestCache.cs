using System.Reflection;

namespace OrbitRally.Engine.Core;

/// <summary>
/// The runtime keeps the answers to type tests (a cast to an interface, an <c>is</c> over a
/// generic type) in one cache for the whole process. It starts small and doubles whenever a new
/// answer finds no room, up to 4 096 answers; once there it makes room by forgetting old ones.
/// Each doubling is a new table of up to 98 KB, made by whichever test first misses, on
/// whichever thread asks: in a bot session, now and then, in the middle of play. Asked a few
/// thousand different questions as the first runtime is made, the cache reaches its full size
/// there, and play never grows it again.
/// </summary>
public static class TypeTestCache
{
    /// <summary>Twice the answers the runtime's cache keeps at most: more than enough to make it grow to the end.</summary>
    public const int Questions = 8192;

    private static int filled;

    /// <summary>Fills the cache to its full size; only the first call in a process does any work.</summary>
    public static void Fill()
    {
        if (Interlocked.Exchange(ref filled, 1) == 1)
        {
            return;
        }

        var types = TypesOf(typeof(TypeTestCache).Assembly);
        var asked = 0;
        foreach (var target in types)
        {
            foreach (var source in types)
            {
                _ = target.IsAssignableFrom(source);
                if (++asked == Questions)
                {
                    return;
                }
            }
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return Array.FindAll(ex.Types, t => t is not null)!;
        }
    }
}
