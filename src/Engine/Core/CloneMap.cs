using System.Collections;

namespace OrbitRally.Engine.Core;

/// <summary>
/// Which object and component of a clone stands for which of its template. A clone of a template
/// that reuses its clones (<see cref="SceneObject.ReusesClones"/>) carries its map, so it can be
/// made a fresh clone again without a new map.
/// </summary>
internal sealed class CloneMap
{
    private readonly Dictionary<SceneObject, SceneObject> objects = new();
    private readonly Dictionary<Component, Component> components = new();

    public CloneMap(SceneObject template) => Template = template;

    /// <summary>The template the clone was last made from.</summary>
    public SceneObject Template { get; private set; }

    /// <summary>Template objects and their copies, in tree order (parents first).</summary>
    public List<(SceneObject Source, SceneObject Copy)> Objects { get; } = new();

    /// <summary>Template components and their copies, object by object in tree order.</summary>
    public List<(Component Source, Component Copy)> Components { get; } = new();

    public void Add(SceneObject source, SceneObject copy)
    {
        objects[source] = copy;
        Objects.Add((source, copy));
    }

    public void Add(Component source, Component copy)
    {
        components[source] = copy;
        Components.Add((source, copy));
    }

    /// <summary>
    /// Lines the clone up with <paramref name="template"/>, walked as the copy was: false when
    /// the clone no longer has the shape it was copied with, or the template another shape.
    /// </summary>
    public bool TryRetarget(SceneObject template, SceneObject clone)
    {
        var objectIndex = 0;
        var componentIndex = 0;
        if (!TryRetarget(template, clone, ref objectIndex, ref componentIndex)
            || objectIndex != Objects.Count || componentIndex != Components.Count)
        {
            return false;
        }

        Template = template;
        objects.Clear();
        foreach (var (source, copy) in Objects)
        {
            objects.Add(source, copy);
        }

        components.Clear();
        foreach (var (source, copy) in Components)
        {
            components.Add(source, copy);
        }

        return true;
    }

    public SceneObject? MapObject(SceneObject? value) =>
        value is not null && objects.TryGetValue(value, out var mapped) ? mapped : value;

    public Component? MapComponent(Component? value) =>
        value is not null && components.TryGetValue(value, out var mapped) ? mapped : value;

    public Transform? MapTransform(Transform? value) =>
        value is not null && objects.TryGetValue(value.Owner, out var owner) ? owner.Transform : value;

    /// <summary>A field of a general type: scene references are mapped, and arrays and lists of them copied with their items mapped.</summary>
    public object? MapAny(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return MapObject(o);
            case Component c:
                return MapComponent(c);
            case Transform t:
                return MapTransform(t);
            case Array array when IsSceneReferenceType(array.GetType().GetElementType()!):
                var copiedArray = (Array)array.Clone();
                for (var i = 0; i < copiedArray.Length; i++)
                {
                    copiedArray.SetValue(MapAny(copiedArray.GetValue(i)), i);
                }

                return copiedArray;
            case IList list when list.GetType().IsGenericType && IsSceneReferenceType(list.GetType().GetGenericArguments()[0]):
                var copiedList = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list)
                {
                    copiedList.Add(MapAny(item));
                }

                return copiedList;
            default:
                return value;
        }
    }

    private bool TryRetarget(SceneObject source, SceneObject copy, ref int objectIndex, ref int componentIndex)
    {
        if (objectIndex >= Objects.Count || Objects[objectIndex].Copy != copy)
        {
            return false;
        }

        Objects[objectIndex++] = (source, copy);
        var copied = 0;
        for (var i = 0; i < source.Components.Count; i++)
        {
            var original = source.Components[i];
            if (original.IsDestroyed)
            {
                continue;
            }

            if (componentIndex >= Components.Count || copied >= copy.Components.Count
                || Components[componentIndex].Copy != copy.Components[copied] || original.GetType() != copy.Components[copied].GetType())
            {
                return false;
            }

            Components[componentIndex++] = (original, copy.Components[copied++]);
        }

        if (copied != copy.Components.Count || source.Children.Count != copy.Children.Count)
        {
            return false;
        }

        for (var i = 0; i < source.Children.Count; i++)
        {
            if (!TryRetarget(source.Children[i], copy.Children[i], ref objectIndex, ref componentIndex))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsSceneReferenceType(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform);
}
