using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace OrbitRally.Engine.Core;

/// <summary>
/// How a component type's fields are copied into a clone, compiled once per type so that a copy
/// boxes nothing: a clone taken again and again from a kept one must allocate nothing.
/// </summary>
internal sealed class ComponentFields
{
    private static readonly ConcurrentDictionary<Type, ComponentFields> ByType = new();

    private readonly Action<Component, Component, CloneMap> copy;
    private readonly Action<Component>? resetEngineState;

    private ComponentFields(Type type)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var target = Expression.Parameter(typeof(Component), "target");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var typedSource = Expression.Convert(source, type);
        var typedTarget = Expression.Convert(target, type);
        var copies = new List<Expression>();
        var resets = new List<Expression>();
        var pristine = Activator.CreateInstance(type, nonPublic: true)!;
        var reusable = true;
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly)
                {
                    // Built by the constructor and never replaced: only a value that cannot change is the same in every clone.
                    reusable &= field.FieldType.IsValueType || field.FieldType == typeof(string);
                }
                else if (field.IsDefined(typeof(NotClonedAttribute), inherit: false))
                {
                    var start = field.GetValue(pristine);
                    reusable &= field.FieldType.IsValueType || start is null;
                    resets.Add(Expression.Assign(Expression.Field(typedTarget, field), Expression.Constant(start, field.FieldType)));
                }
                else
                {
                    copies.Add(Expression.Assign(Expression.Field(typedTarget, field), Mapped(Expression.Field(typedSource, field), map)));
                }
            }
        }

        copy = Compile<Action<Component, Component, CloneMap>>(copies, source, target, map);
        resetEngineState = resets.Count > 0 ? Compile<Action<Component>>(resets, target) : null;
        Reusable = reusable;
    }

    /// <summary>
    /// True when a component that has run can be made equal to a fresh one by copying its fields
    /// again: nothing it holds outside its copied fields can carry state over from its last life.
    /// </summary>
    public bool Reusable { get; }

    public static ComponentFields Of(Type type) => ByType.GetOrAdd(type, static t => new ComponentFields(t));

    /// <summary>Every cloned field of <paramref name="source"/> into <paramref name="target"/>, with references inside the tree mapped to the copy's own.</summary>
    public void Copy(Component source, Component target, CloneMap map) => copy(source, target, map);

    /// <summary>The fields a clone does not copy go back to what a new component starts with.</summary>
    public void ResetEngineState(Component target) => resetEngineState?.Invoke(target);

    private static T Compile<T>(List<Expression> body, params ParameterExpression[] parameters)
        where T : Delegate =>
        Expression.Lambda<T>(body.Count > 0 ? Expression.Block(body) : Expression.Empty(), parameters).Compile();

    // A field that can only hold a value, a text or an object unrelated to scenes is copied as it
    // is; the rest goes through the map, which only replaces what lies inside the copied tree.
    private static Expression Mapped(MemberExpression value, ParameterExpression map)
    {
        var type = value.Type;
        if (type == typeof(SceneObject))
        {
            return Expression.Call(map, nameof(CloneMap.MapObject), null, value);
        }

        if (type == typeof(Transform))
        {
            return Expression.Call(map, nameof(CloneMap.MapTransform), null, value);
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return Expression.Convert(Expression.Call(map, nameof(CloneMap.MapComponent), null, value), type);
        }

        if (type.IsValueType || type == typeof(string) || (type.IsSealed && !type.IsArray && !typeof(IList).IsAssignableFrom(type)))
        {
            return value;
        }

        return Expression.Convert(Expression.Call(map, nameof(CloneMap.MapAny), null, Expression.Convert(value, typeof(object))), type);
    }
}
