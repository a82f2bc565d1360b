using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace OrbitRally.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Every object and component is copied; a field that refers to
/// an object, component or transform inside the copied tree refers, in the copy, to the copy's
/// own counterpart; references to anything outside the tree are kept as they are. Fields
/// marked <see cref="NotClonedAttribute"/> are engine state and start fresh in the copy.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template, Scene target)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyTree(template, null, target, objects, components);
        foreach (var (original, copy) in components)
        {
            CopyFields(original, copy, objects, components);
        }

        foreach (var (original, copy) in components)
        {
            copy.Object.AttachForClone(copy, original.Enabled);
        }

        return root;
    }

    private static SceneObject CopyTree(
        SceneObject source,
        SceneObject? parent,
        Scene target,
        Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        var copy = parent is null ? SceneObject.CreateDetached(source.Name, target) : parent.CreateChild(source.Name);
        copy.Tag = source.Tag;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf)
        {
            copy.SetActiveWhileDetached(false);
        }

        objects[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Object = copy;
            components[c] = cc;
        }

        foreach (var child in source.Children)
        {
            CopyTree(child, copy, target, objects, components);
        }

        return copy;
    }

    private static void CopyFields(
        Component original,
        Component copy,
        Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        foreach (var field in FieldsOf(original.GetType()))
        {
            field.SetValue(copy, Remap(field.GetValue(original), objects, components));
        }
    }

    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var mappedObject) ? mappedObject : o;
            case Component c:
                return components.TryGetValue(c, out var mappedComponent) ? mappedComponent : c;
            case Transform t:
                return objects.TryGetValue(t.Owner, out var owner) ? owner.Transform : t;
            case Array array when IsSceneReferenceType(array.GetType().GetElementType()!):
                var copiedArray = (Array)array.Clone();
                for (var i = 0; i < copiedArray.Length; i++)
                {
                    copiedArray.SetValue(Remap(copiedArray.GetValue(i), objects, components), i);
                }

                return copiedArray;
            case IList list when list.GetType().IsGenericType && IsSceneReferenceType(list.GetType().GetGenericArguments()[0]):
                var copiedList = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list)
                {
                    copiedList.Add(Remap(item, objects, components));
                }

                return copiedList;
            default:
                return value;
        }
    }

    private static bool IsSceneReferenceType(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotClonedAttribute), inherit: false) && !f.IsInitOnly)
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
