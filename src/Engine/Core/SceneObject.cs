using System.Numerics;

namespace OrbitRally.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a placement, children in order and
/// components. An object made with <see cref="CreateTemplate"/> belongs to no scene; its
/// components never run, and it serves only to be cloned.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    /// <summary>A short label that collision handlers compare ("cars", "meteor", "Earth" …).</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public SceneObject? Parent
    {
        get;
        private set
        {
            field = value;
            Transform.ParentTransform = value?.Transform;
        }
    }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene that holds the object; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public GameRuntime? Runtime => Scene?.Runtime;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all of its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been removed at the end of the frame in which it was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call that destroys the object until it is removed at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    internal bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    /// <summary>
    /// On a template: its destroyed clones are kept and renewed as later clones of a template of
    /// the same name and shape (this one, or the one the next load of the scene builds), in
    /// exactly the state a new copy would have, so cloning again and again costs no new objects.
    /// Only for templates whose clones nobody holds on to once they are destroyed: a reference
    /// kept past the destruction comes back to life with a later clone.
    /// </summary>
    public bool ReusesClones { get; set; }

    /// <summary>On the top object of a clone that may be renewed: how it maps onto its template.</summary>
    internal CloneMap? ClonedBy { get; set; }

    /// <summary>Makes a free-standing template: it is in no scene and runs nothing, and is only cloned.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Scene);
        child.AttachTo(this);
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>A top-level object of <paramref name="scene"/> that is not yet listed among its roots.</summary>
    internal static SceneObject CreateDetached(string name, Scene scene) => new(name, scene);

    /// <summary>Back to the state the clone of <paramref name="source"/> had when it was copied, in <paramref name="scene"/>; parents go first.</summary>
    internal void RenewFrom(SceneObject source, Scene scene)
    {
        Name = source.Name;
        Tag = source.Tag;
        Scene = scene;
        IsDestroyed = false;
        IsPendingDestroy = false;
        Transform.RenewFrom(source.Transform);
        SetActiveWhileDetached(source.ActiveSelf);
    }

    internal void AttachForClone(Component component, bool enabled)
    {
        component.Enabled = enabled;
        components.Add(component);
        Scene?.StructureChanged();
    }

    internal void SetActiveWhileDetached(bool active)
    {
        activeSelf = active;
        ActiveInHierarchy = active && (Parent?.ActiveInHierarchy ?? true);
    }

    internal void Attach(Component component)
    {
        component.Object = this;
        components.Add(component);
        Scene?.StructureChanged();
        if (IsLive && ActiveInHierarchy)
        {
            Runtime!.CreateComponent(component);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The nearest component of the type on this object or its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Activates or deactivates the object. Components that become active are created at once.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves the object under another parent (or to the top of its scene with null).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = false)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Detach();
        if (parent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            AttachTo(parent);
        }

        if (keepWorldPlacement)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }

        Transform.Touch();
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the object and its children at the end of the current frame. Destroying twice is harmless.</summary>
    public void Destroy()
    {
        if (IsPendingDestroy || IsDestroyed)
        {
            return;
        }

        MarkPendingDestroy();
        Runtime?.QueueDestroy(this);
    }

    /// <summary>Keeps the object (it must be at the top of its scene) alive when another scene replaces the current one.</summary>
    public void SurviveSceneChanges() => Runtime?.Scenes.MoveToPersistent(this);

    public override string ToString() => Name;

    internal void AttachTo(SceneObject parent)
    {
        Parent = parent;
        parent.children.Add(this);
        Scene = parent.Scene;
        Scene?.StructureChanged();
        ActiveInHierarchy = activeSelf && parent.ActiveInHierarchy;
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
            Scene?.StructureChanged();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.MoveToScene(scene);
        }
    }

    internal void SetPlacement(Vector3 position, System.Numerics.Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    private void MarkPendingDestroy()
    {
        IsPendingDestroy = true;
        foreach (var child in children)
        {
            child.MarkPendingDestroy();
        }
    }

    private void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (IsLive)
        {
            if (now)
            {
                Runtime!.CreatePendingComponents(this);
            }

            foreach (var c in components)
            {
                if (c.IsCreated)
                {
                    c.OnActiveInHierarchyChanged(now);
                }
            }
        }

        foreach (var child in children)
        {
            child.RefreshActiveInHierarchy();
        }
    }
}

/// <summary>Null-safe liveness tests for scene references that may have been destroyed.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && component.IsAlive;
}
