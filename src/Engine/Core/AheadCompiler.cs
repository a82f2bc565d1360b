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
            var methods = new List<Compilable>();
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

    private static void CompileEvery(List<Compilable> methods, int first, int step)
    {
        for (var i = first; i < methods.Count; i += step)
        {
            Compile(methods[i]);
        }
    }

    private static void Compile(Compilable method)
    {
        try
        {
            if (method.Instantiation is { } instantiation)
            {
                RuntimeHelpers.PrepareMethod(method.Handle, instantiation);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.Handle);
            }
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

    private static IEnumerable<Compilable> Methods(IReadOnlyList<Type?> types)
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
                if (method.IsAbstract || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
                {
                    continue;
                }

                if (!method.ContainsGenericParameters)
                {
                    yield return new Compilable(method.MethodHandle, null);
                }
                else if (method.IsGenericMethodDefinition && SharedInstantiation(method, types) is { } instantiation)
                {
                    yield return new Compilable(method.MethodHandle, instantiation);
                }
            }
        }
    }

    /// <summary>
    /// A generic method called with classes runs one body shared by them all, so compiling it for
    /// one class that meets its constraints (one of the assembly's own) compiles it for every class;
    /// null when a type argument must be a value type, or no class fits.
    /// </summary>
    private static RuntimeTypeHandle[]? SharedInstantiation(MethodBase method, IReadOnlyList<Type?> types)
    {
        var parameters = method.GetGenericArguments();
        var instantiation = new RuntimeTypeHandle[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (StandIn(parameters[i], types) is not { } standIn)
            {
                return null;
            }

            instantiation[i] = standIn.TypeHandle;
        }

        return instantiation;
    }

    private static Type? StandIn(Type parameter, IReadOnlyList<Type?> types)
    {
        var attributes = parameter.GenericParameterAttributes;
        var constraints = parameter.GetGenericParameterConstraints();
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 || constraints.Any(c => c.ContainsGenericParameters || c.IsValueType))
        {
            return null;
        }

        var needsConstructor = (attributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
        if (constraints.Length == 0 && !needsConstructor)
        {
            return typeof(object);
        }

        foreach (var type in types)
        {
            if (type is { IsClass: true, ContainsGenericParameters: false } && constraints.All(type.IsAssignableTo) && (!needsConstructor || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)))
            {
                return type;
            }
        }

        return null;
    }

    private readonly record struct Compilable(RuntimeMethodHandle Handle, RuntimeTypeHandle[]? Instantiation);

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
}
