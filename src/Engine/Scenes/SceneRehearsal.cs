using System.Reflection;
using System.Runtime.CompilerServices;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Engine.Scenes;

/// <summary>
/// Builds a scene once, into a runtime of its own that never runs it, so that the first real
/// load of the scene finds its build code, its components' hooks and the code they call already
/// compiled and its shared content (meshes, sounds) already made. The copy never goes live: no creation step or
/// other hook runs, and no store is touched. Safe on a background thread while the game runs,
/// as long as the scene's build only wires objects together (which a scene build is for).
/// </summary>
public static class SceneRehearsal
{
    private static readonly string[] HookNames =
    [
        nameof(Component.OnCreate), nameof(Component.OnSetUp), nameof(Component.OnFrame), nameof(Component.OnPhysicsStep),
        nameof(Component.OnCollisionBegin), nameof(Component.OnDestroyed),
    ];

    /// <summary>Builds <paramref name="definition"/> and compiles the hooks of every kind of component in it; returns how many kinds.</summary>
    public static int Rehearse(SceneDefinition definition)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Log = new DebugLog() });
        var scene = new Scene(runtime, definition.Name, -1);
        foreach (var _ in definition.Build(scene))
        {
        }

        var kinds = new HashSet<Type>();
        foreach (var o in scene.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (kinds.Add(c.GetType()))
                {
                    CompileHooks(c.GetType());
                }
            }
        }

        // What the hooks call on a live frame (the rules, the engine's frame, Jitter's contacts)
        // is compiled too, so the first frame of the scene does not stall on the compiler.
        var assemblies = new HashSet<Assembly> { typeof(GameRuntime).Assembly, typeof(Jitter2.World).Assembly };
        foreach (var kind in kinds)
        {
            assemblies.Add(kind.Assembly);
        }

        foreach (var assembly in assemblies)
        {
            AheadCompiler.CompileAll(assembly);
        }

        return kinds.Count;
    }

    private static void CompileHooks(Type type)
    {
        foreach (var name in HookNames)
        {
            foreach (var method in type.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (method is MethodInfo { IsAbstract: false } hook && hook.DeclaringType != typeof(Component) && !hook.ContainsGenericParameters)
                {
                    RuntimeHelpers.PrepareMethod(hook.MethodHandle);
                }
            }
        }
    }
}
