/*
 * Works out by reflection which engine hooks a component type overrides and returns them as a
 * HookMask, cached per type so later lookups skip the reflection. The mask also carries the type's
 * idle-while-resting mark.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace OrbitRally.Engine.Core;

/// <summary>Finds, once per component type, which hooks the type overrides.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Masks = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute; the mask depends on the type alone, so
    /// either result serves.
    /// </summary>
    public static HookMask For(Type type) => Masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame), Type.EmptyTypes))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep), Type.EmptyTypes))
        {
            mask |= HookMask.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnCollisionBegin), new[] { typeof(Collision) }))
        {
            mask |= HookMask.Collision;
        }

        if (Overrides(type, nameof(Component.OnDrag), Type.EmptyTypes))
        {
            mask |= HookMask.Drag;
        }

        if (Overrides(type, nameof(Component.OnApplicationPause), new[] { typeof(bool) }))
        {
            mask |= HookMask.ApplicationPause;
        }

        // Not inherited: a subclass of a marked component must carry the attribute itself to get
        // this flag.
        if (type.IsDefined(typeof(IdleWhileBodyRestsAttribute), inherit: false))
        {
            mask |= HookMask.IdleWhileBodyRests;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override in an intermediate base counts too: if B derives from A and only A overrides
        // OnFrame, B's method is declared by A, so B gets Frame.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
