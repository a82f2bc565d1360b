using System.Reflection;
using System.Runtime.CompilerServices;

namespace OrbitRally.Engine.Core;

/// <summary>
/// Compiles the methods of whole assemblies before the program first calls them, so that the
/// compiler's work happens where it costs nothing (a background thread, a splash screen) instead
/// of inside the first frames that need the code.
/// </summary>
public static class AheadCompiler
{
    /// <summary>Compiles every method of <paramref name="assembly"/> on the calling thread.</summary>
    public static void CompileAll(Assembly assembly) => CompileTypes(TypesOf(assembly));

    /// <summary>
    /// Deals the methods of <paramref name="assemblies"/> out to <paramref name="threads"/>
    /// background threads and returns at once; whatever a thread has not reached yet compiles
    /// when first called, as it would have anyway.
    /// </summary>
    public static void CompileInBackground(IReadOnlyList<Assembly> assemblies, int threads)
    {
        var share = Math.Max(1, threads);
        var worker = new Thread(() =>
        {
            var methods = new List<RuntimeMethodHandle>();
            foreach (var assembly in assemblies)
            {
                methods.AddRange(Methods(TypesOf(assembly)));
            }

            for (var t = 1; t < share; t++)
            {
                var first = t;
                new Thread(() => CompileEvery(methods, first, share)) { IsBackground = true, Name = "Compiling ahead" }.Start();
            }

            CompileEvery(methods, 0, share);
        })
        { IsBackground = true, Name = "Compiling ahead" };
        worker.Start();
    }

    private static void CompileEvery(List<RuntimeMethodHandle> methods, int first, int step)
    {
        for (var i = first; i < methods.Count; i += step)
        {
            Compile(methods[i]);
        }
    }

    private static void Compile(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception)
        {
            // Compiling ahead is only a head start: a method the runtime will not compile
            // this way (an unusual signature, a missing optional dependency) compiles when first called.
        }
    }

    /// <summary>Compiles every method and constructor of <paramref name="types"/>, and of the value-type collections they keep.</summary>
    internal static void CompileTypes(IReadOnlyList<Type?> types)
    {
        foreach (var method in Methods(types))
        {
            Compile(method);
        }
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types;
        }
    }

    private static IEnumerable<RuntimeMethodHandle> Methods(IReadOnlyList<Type?> types)
    {
        // The collections a type keeps of value types (a list of contact entries) are code of
        // their own for each such type, compiled only when first used unless named here.
        var kept = new HashSet<Type>();
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var field in type.GetFields(Declared))
            {
                if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } closed && closed.GenericTypeArguments.Any(a => a.IsValueType))
                {
                    kept.Add(closed);
                }
            }
        }

        foreach (var type in types.Concat(kept))
        {
            if (type is null || type.ContainsGenericParameters)
            {
                continue;
            }

            // Constructors too: a new body, box or contact is made in the first steps of a crowd.
            foreach (var method in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
                {
                    continue;
                }

                yield return method.MethodHandle;
            }
        }
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
}
