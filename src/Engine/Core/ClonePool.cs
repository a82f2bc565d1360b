namespace OrbitRally.Engine.Core;

/// <summary>
/// The destroyed clones of templates that reuse their clones (<see cref="SceneObject.ReusesClones"/>),
/// by template name, waiting to be renewed as later clones. A scene that is loaded again builds
/// its templates again; their clones still fit, so a run's rocks outlive the run that made them.
/// </summary>
internal sealed class ClonePool
{
    private readonly Dictionary<string, Stack<SceneObject>> kept = new();
    // Fresh copies held apart from the kept ones, taken only when none is kept: the kept ones
    // serve in the same order as without them, and a clone past them costs no copy.
    private readonly Dictionary<string, Stack<SceneObject>> spares = new();

    public void Keep(SceneObject clone, CloneMap map)
    {
        if (!kept.TryGetValue(map.Template.Name, out var clones))
        {
            clones = new Stack<SceneObject>();
            kept.Add(map.Template.Name, clones);
        }

        clones.Push(clone);
    }

    /// <summary>How many destroyed clones of <paramref name="template"/> wait to be renewed.</summary>
    public int KeptCount(SceneObject template) => kept.TryGetValue(template.Name, out var clones) ? clones.Count : 0;

    /// <summary>How many copies of <paramref name="template"/> are held apart as spares.</summary>
    public int SpareCount(SceneObject template) => spares.TryGetValue(template.Name, out var held) ? held.Count : 0;

    /// <summary>
    /// Copies of <paramref name="template"/> made now and kept, until <paramref name="count"/> wait
    /// for it. Returns how many it made.
    /// </summary>
    public int Reserve(SceneObject template, Scene scene, int count)
    {
        var made = 0;
        if (!template.ReusesClones)
        {
            return made;
        }

        while (!kept.TryGetValue(template.Name, out var clones) || clones.Count < count)
        {
            var clone = Cloner.Clone(template, scene);
            if (clone.ClonedBy is not { } map)
            {
                return made;
            }

            Keep(clone, map);
            made++;
        }

        return made;
    }

    /// <summary>
    /// Copies of <paramref name="template"/> made now and held apart, until <paramref name="count"/>
    /// wait, for when no kept clone is left.
    /// </summary>
    public void ReserveSpares(SceneObject template, Scene scene, int count)
    {
        if (!template.ReusesClones || count <= 0)
        {
            return;
        }

        if (!spares.TryGetValue(template.Name, out var held))
        {
            held = new Stack<SceneObject>(count);
            spares.Add(template.Name, held);
        }

        while (held.Count < count)
        {
            var clone = Cloner.Clone(template, scene);
            if (clone.ClonedBy is null)
            {
                return;
            }

            held.Push(clone);
        }
    }

    /// <summary>A kept clone renewed as a new clone of <paramref name="template"/>, or null when none fits.</summary>
    public SceneObject? Take(SceneObject template, Scene scene)
    {
        if (!template.ReusesClones)
        {
            return null;
        }

        return TakeFrom(kept, template, scene) ?? TakeFrom(spares, template, scene);
    }

    private static SceneObject? TakeFrom(Dictionary<string, Stack<SceneObject>> stacks, SceneObject template, Scene scene)
    {
        if (!stacks.TryGetValue(template.Name, out var clones))
        {
            return null;
        }

        // One that no longer fits (its template changed, or game code changed the clone) is let go.
        while (clones.TryPop(out var clone))
        {
            if (Cloner.TryRenew(clone, template, scene))
            {
                return clone;
            }
        }

        return null;
    }
}
