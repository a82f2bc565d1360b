namespace OrbitRally.Engine.Core;

/// <summary>
/// The created components of each kind a lookup has asked for, in creation order. The bot and
/// the renderer look up their kinds every frame; with a thousand components in a crowded run, a
/// walk over all of them with a type test each costs more than the frame's own work, while the
/// kind's own list costs what it holds.
/// </summary>
internal sealed class ComponentsByKind
{
    private readonly Dictionary<Type, List<Component>> byKind = new();
    private readonly List<(Type Kind, List<Component> Members)> kinds = new(64);

    // For each component type met, the lists of the kinds it is one of, in the kinds' order: a
    // created component joins them without a type test against every kind.
    private readonly Dictionary<Type, List<List<Component>>> memberships = new();

    /// <summary>Every created, not yet removed component that is a <paramref name="kind"/>, in creation order.</summary>
    /// <param name="allComponents">The runtime's components in creation order; read only the first time a kind is asked for.</param>
    /// <param name="reserved">
    /// The clones the live scene reserved: a kind first asked for in play (the bot looks for the
    /// rocks) takes room for those of it at once, as the kinds known when the scene went live did.
    /// </param>
    public List<Component> Of(Type kind, List<Component> allComponents, IReadOnlyList<(SceneObject Template, int Count)> reserved)
    {
        if (byKind.TryGetValue(kind, out var members))
        {
            return members;
        }

        members = new List<Component>();
        foreach (var c in allComponents)
        {
            if (kind.IsInstanceOfType(c))
            {
                members.Add(c);
            }
        }

        foreach (var (template, count) in reserved)
        {
            members.EnsureCapacity(members.Count + CountOf(kind, template) * count);
        }

        byKind[kind] = members;
        kinds.Add((kind, members));
        foreach (var (type, lists) in memberships)
        {
            if (kind.IsAssignableFrom(type))
            {
                lists.Add(members);
            }
        }

        return members;
    }

    /// <summary>A component was created: it joins the end of each of its kinds' lists.</summary>
    public void Add(Component component)
    {
        var lists = MembershipsOf(component.GetType());
        for (var i = 0; i < lists.Count; i++)
        {
            lists[i].Add(component);
        }
    }

    /// <summary>Finds the kinds a component type is one of now, so that its first creation tests nothing.</summary>
    public void Learn(Type type) => MembershipsOf(type);

    private List<List<Component>> MembershipsOf(Type type)
    {
        if (!memberships.TryGetValue(type, out var lists))
        {
            lists = new List<List<Component>>();
            foreach (var (kind, members) in kinds)
            {
                if (kind.IsAssignableFrom(type))
                {
                    lists.Add(members);
                }
            }

            memberships.Add(type, lists);
        }

        return lists;
    }

    /// <summary>Room in each kind's list for <paramref name="count"/> more clones of <paramref name="template"/>.</summary>
    public void Reserve(SceneObject template, int count)
    {
        foreach (var (kind, members) in kinds)
        {
            var perClone = CountOf(kind, template);
            if (perClone > 0)
            {
                members.EnsureCapacity(members.Count + perClone * count);
            }
        }
    }

    /// <summary>The same on top of the room each list has now.</summary>
    public void ReserveMore(SceneObject template, int count)
    {
        foreach (var (kind, members) in kinds)
        {
            var perClone = CountOf(kind, template);
            if (perClone > 0)
            {
                members.EnsureCapacity(members.Capacity + perClone * count);
            }
        }
    }

    private static int CountOf(Type kind, SceneObject o)
    {
        var n = 0;
        for (var i = 0; i < o.Components.Count; i++)
        {
            n += kind.IsInstanceOfType(o.Components[i]) ? 1 : 0;
        }

        for (var i = 0; i < o.Children.Count; i++)
        {
            n += CountOf(kind, o.Children[i]);
        }

        return n;
    }

    /// <summary>Drops the destroyed components from every list, as the runtime drops them from its own.</summary>
    public void RemoveDestroyed(Predicate<Component> isGone)
    {
        foreach (var (_, members) in kinds)
        {
            members.RemoveAll(isGone);
        }
    }
}
