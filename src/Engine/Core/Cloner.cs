namespace OrbitRally.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Every object and component is copied; a field that refers to
/// an object, component or transform inside the copied tree refers, in the copy, to the copy's
/// own counterpart; references to anything outside the tree are kept as they are. Fields
/// marked <see cref="NotClonedAttribute"/> are engine state and start fresh in the copy.
/// A destroyed clone of a template that reuses its clones is renewed into the very state a new
/// copy would have, in place, so the copy costs no new objects.
/// </summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template, Scene target)
    {
        var map = new CloneMap(template);
        var root = CopyTree(template, null, target, map);
        var reusable = true;
        foreach (var (original, copy) in map.Components)
        {
            var fields = ComponentFields.Of(original.GetType());
            fields.Copy(original, copy, map);
            reusable &= fields.Reusable;
        }

        foreach (var (original, copy) in map.Components)
        {
            copy.Object.AttachForClone(copy, original.Enabled);
        }

        if (template.ReusesClones && reusable)
        {
            root.ClonedBy = map;
        }

        return root;
    }

    /// <summary>
    /// Makes a destroyed clone a fresh clone of <paramref name="template"/>: false when the clone
    /// or the template does not have the shape the clone was copied with; the clone is then of no
    /// further use.
    /// </summary>
    public static bool TryRenew(SceneObject kept, SceneObject template, Scene target)
    {
        var map = kept.ClonedBy!;
        if (!map.TryRetarget(template, kept))
        {
            kept.ClonedBy = null;
            return false;
        }

        foreach (var (source, copy) in map.Objects)
        {
            copy.RenewFrom(source, target);
        }

        foreach (var (source, copy) in map.Components)
        {
            var fields = ComponentFields.Of(source.GetType());
            copy.Renew(source.Enabled);
            fields.ResetEngineState(copy);
            fields.Copy(source, copy, map);
        }

        return true;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Scene target, CloneMap map)
    {
        var copy = parent is null ? SceneObject.CreateDetached(source.Name, target) : parent.CreateChild(source.Name);
        copy.Tag = source.Tag;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf)
        {
            copy.SetActiveWhileDetached(false);
        }

        map.Add(source, copy);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Object = copy;
            map.Add(c, cc);
        }

        foreach (var child in source.Children)
        {
            CopyTree(child, copy, target, map);
        }

        return copy;
    }
}
