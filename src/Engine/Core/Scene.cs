namespace OrbitRally.Engine.Core;

/// <summary>
/// A set of objects loaded together. A scene is built while it is not yet live (nothing
/// runs); when it goes live every active object's creation step runs, in hierarchy order.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position of the scene in the build's scene list; −1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    public GameRuntime Runtime { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public bool IsLive { get; internal set; }

    /// <summary>Grows at every object or component added, moved or removed anywhere in the scene.</summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Creates an object at the top of the scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null)
        {
            return parent.CreateChild(name);
        }

        var created = new SceneObject(name, this);
        roots.Add(created);
        StructureChanged();
        return created;
    }

    /// <summary>
    /// Makes clones of a template that reuses its clones ahead, while the scene is built, and
    /// keeps them until <paramref name="count"/> are waiting (those kept from an earlier load
    /// count), so the first minutes of play take their clones ready made instead of copying them.
    /// When the scene goes live, the engine's lists take room for that many clones live at once.
    /// </summary>
    /// <param name="bodies">
    /// How many of the clones, those kept counted first, get their physics body made now too: all
    /// unless told. The others take one when placed, as a new clone does, from the clones gone by then.
    /// </param>
    /// <param name="spareClones">
    /// Clones kept apart beside those, for a long run that has more live at once: one is taken only
    /// when none of the others is left, so the others serve in the same order as without them.
    /// </param>
    /// <param name="spareBodies">
    /// Bodies kept apart in the same way, taken only where a clone would make a new one.
    /// </param>
    public void ReserveClones(SceneObject template, int count, int? bodies = null, int spareClones = 0, int spareBodies = 0)
    {
        Runtime.ReserveClones(template, this, count, bodies ?? count, spareClones, spareBodies);
        Reservations.Add((template, count + spareClones));
    }

    /// <summary>
    /// <paramref name="count"/> more clones of <paramref name="template"/> made now, with their
    /// physics bodies, beside every reserve asked for before, and on a live scene room in the
    /// engine's lists for that many more live at once: a crowd added at once (a measuring run's)
    /// then takes its clones without leaving the run's own later ones to be copied in play.
    /// The clones are held apart like spares, so those reserved before serve in the same order.
    /// </summary>
    public void ReserveMoreClones(SceneObject template, int count)
    {
        if (count <= 0)
        {
            return;
        }

        Runtime.ReserveMoreClones(template, this, count);
        Reservations.Add((template, count));
    }

    /// <summary>The clones reserved while the scene was built, by template.</summary>
    internal List<(SceneObject Template, int Count)> Reservations { get; } = new();

    /// <summary>Room for <paramref name="count"/> more top-level objects than the scene holds now.</summary>
    internal void ReserveRoots(int count) => roots.EnsureCapacity(roots.Count + count);

    /// <summary>Room for <paramref name="count"/> more top-level objects than there is room for now.</summary>
    internal void ReserveMoreRoots(int count) => roots.EnsureCapacity(roots.Capacity + count);

    /// <summary>Every object of the scene, depth first in child order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i]);
        }

        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Children[i]);
            }
        }
    }

    /// <summary>The first object with the given name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject sceneObject)
    {
        roots.Add(sceneObject);
        sceneObject.MoveToScene(this);
        StructureChanged();
    }

    internal void RemoveRoot(SceneObject sceneObject)
    {
        roots.Remove(sceneObject);
        StructureChanged();
    }
}
