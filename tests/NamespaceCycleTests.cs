/*
 * Finds namespaces that depend on each other in a loop by reading an assembly through reflection.
 * NamespaceGraph.Of visits each type and AddUsesOf records an edge for every type of the same
 * assembly it meets in signatures or, through TypesTouchedBy, in method code. Cycles then groups
 * the namespaces that can reach each other, and CycleEdges and EdgesWithin turn those groups into
 * text. One test expects no group in the product's assemblies; the other expects the two fixture
 * namespaces to be caught, which guards against a finder that finds nothing.
 */
using System.Reflection;
using System.Reflection.Emit;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests;

/// <summary>
/// The namespaces of the engine, of the game and of the desktop program depend on each other one way only, so each
/// assembly reads as layers (docs/ARCHITECTURE.md draws them). What counts as a use is what the
/// compiler wrote down: base types, members' types, and every type, method and field the code
/// touches.
/// </summary>
public sealed class NamespaceCycleTests
{
    public static TheoryData<string> Assemblies => new() { "OrbitRally.Engine", "OrbitRally.Game", "OrbitRally" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_two_namespaces_use_each_other_even_through_others(string name)
    {
        // Naming a type of each assembly makes sure it is loaded; Single throws if a name in
        // Assemblies matches none of them.
        var assembly = new[] { typeof(GameRuntime).Assembly, typeof(GameScenes).Assembly, typeof(OrbitRally.Desktop.Program).Assembly }.Single(a => a.GetName().Name == name);
        var graph = NamespaceGraph.Of(assembly);
        var cycles = graph.Cycles();
        Assert.True(
            cycles.Count == 0,
            "Namespaces that reach each other (move the type used, or its user, to the layer it belongs in, or give the lower layer an interface):\n  "
                + string.Join("\n  ", cycles.SelectMany(graph.EdgesWithin)));
    }

    [Fact]
    public void A_use_that_closes_a_cycle_is_found()
    {
        // UsesRight.Make returns object, so its use of the other namespace shows only in the
        // method's code. Finding that edge proves the code is read and not just the signatures.
        var graph = NamespaceGraph.Of(typeof(NamespaceCycleTests).Assembly);
        Assert.Contains("Fixture.Left → Fixture.Right", graph.CycleEdges("OrbitRally.Tests."));
        Assert.Contains("Fixture.Right → Fixture.Left", graph.CycleEdges("OrbitRally.Tests."));
    }
}

/// <summary>Which namespace of one assembly uses which, and by which type.</summary>
internal sealed class NamespaceGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is not blamed
    /// on a derived type's namespace.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Maps the numeric value of an instruction to its OpCode, which tells how many operand bytes
    /// follow it.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private readonly Assembly assembly;
    /// <summary>
    /// Using namespace, then used namespace, then one example of the use as text. A namespace that
    /// uses no other has no outer key, so lookups go through TryGetValue.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> uses = new();

    private NamespaceGraph(Assembly assembly) => this.assembly = assembly;

    public static NamespaceGraph Of(Assembly assembly)
    {
        var graph = new NamespaceGraph(assembly);
        foreach (var type in assembly.GetTypes())
        {
            graph.AddUsesOf(type);
        }

        return graph;
    }

    /// <summary>Every set of two or more namespaces that reach each other, each sorted.</summary>
    public List<List<string>> Cycles()
    {
        // Takes in the used namespaces as well as the using ones, since some appear only as
        // targets.
        var nodes = uses.Keys.Concat(uses.Values.SelectMany(v => v.Keys)).Distinct().Order(StringComparer.Ordinal).ToList();
        var reach = nodes.ToDictionary(n => n, Reachable);
        // Groups each namespace with all those it can reach and be reached from. With A → B, B → A
        // and B → C, both A and B give [A, B], of which DistinctBy keeps one, and C gives only
        // [C], which the count drops.
        return nodes.Select(n => nodes.Where(m => reach[n].Contains(m) && reach[m].Contains(n)).Append(n).Distinct().Order(StringComparer.Ordinal).ToList())
            .Where(c => c.Count > 1)
            .DistinctBy(c => string.Join(",", c))
            .ToList();
    }

    /// <summary>Every use that lies inside a cycle, as "From → To" (namespaces shortened by <paramref name="prefix"/>).</summary>
    public SortedSet<string> CycleEdges(string prefix)
    {
        var edges = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var cycle in Cycles())
        {
            foreach (var from in cycle)
            {
                if (uses.TryGetValue(from, out var to))
                {
                    // An edge that leaves the cycle is not part of the problem, so only targets
                    // inside it are kept.
                    foreach (var target in to.Keys.Where(cycle.Contains))
                    {
                        edges.Add($"{Short(from, prefix)} → {Short(target, prefix)}");
                    }
                }
            }
        }

        return edges;
    }

    private static string Short(string name, string prefix) => name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;

    /// <summary>The uses inside <paramref name="cycle"/>, each with one type that makes it.</summary>
    public IEnumerable<string> EdgesWithin(List<string> cycle) =>
        cycle.SelectMany(from => uses.TryGetValue(from, out var to)
            ? to.Where(e => cycle.Contains(e.Key)).Select(e => $"{from} → {e.Key} ({e.Value})")
            : []);

    /// <summary>
    /// Walks the edges with a stack instead of recursion. The start is not put in the result at
    /// first, so it appears there only if some path leads back to it.
    /// </summary>
    private HashSet<string> Reachable(string from)
    {
        var seen = new HashSet<string>();
        var stack = new Stack<string>([from]);
        while (stack.TryPop(out var at))
        {
            if (uses.TryGetValue(at, out var next))
            {
                // Add returns false for a namespace already seen, so this both filters and marks,
                // and the walk ends even in a cycle.
                foreach (var to in next.Keys.Where(seen.Add))
                {
                    stack.Push(to);
                }
            }
        }

        return seen;
    }

    private void AddUsesOf(Type type)
    {
        var from = type.Namespace;
        if (from is null)
        {
            return;
        }

        // Takes a type apart until plain types are left and records each that lies in this
        // assembly but in another namespace. Null is let through because an interface has no base
        // type.
        void Use(Type? used)
        {
            if (used is null)
            {
                return;
            }

            // Arrays, references and pointers stand for their element: Foo[][] comes down to Foo
            // in two calls.
            if (used.HasElementType)
            {
                Use(used.GetElementType());
                return;
            }

            // The arguments count even if the generic type is from elsewhere: List<Foo> records
            // Foo, while List itself falls out at the assembly check.
            if (used.IsGenericType && !used.IsGenericTypeDefinition)
            {
                foreach (var argument in used.GetGenericArguments())
                {
                    Use(argument);
                }

                used = used.GetGenericTypeDefinition();
            }

            if (used.Assembly == assembly && used.Namespace is { } to && to != from)
            {
                if (!uses.TryGetValue(from, out var edges))
                {
                    uses[from] = edges = new Dictionary<string, string>();
                }

                // Keeps the first example found; one is enough to show where the edge comes from.
                edges.TryAdd(to, $"{type.Name} uses {used.Name}");
            }
        }

        Use(type.BaseType);
        foreach (var face in type.GetInterfaces())
        {
            Use(face);
        }

        foreach (var field in type.GetFields(Declared))
        {
            Use(field.FieldType);
        }

        // Constructors are not in GetMethods and have no return type, hence the common base type
        // and the check inside the loop.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info)
            {
                Use(info.ReturnType);
            }

            foreach (var parameter in method.GetParameters())
            {
                Use(parameter.ParameterType);
            }

            foreach (var used in TypesTouchedBy(method))
            {
                Use(used);
            }
        }
    }

    // The types whose tokens the method's code carries: types made, cast to or loaded, and the declaring types of the methods and fields it touches.
    private static IEnumerable<Type> TypesTouchedBy(MethodBase method)
    {
        // Abstract and external methods have no body to read.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }

        var module = method.Module;
        // A token inside generic code can refer to the type parameters around it, so ResolveMember
        // needs them to resolve it.
        var typeArguments = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // Instructions vary in length, so each step must move past exactly one opcode and its
        // operand; a wrong size would make the next read take operand bytes for an opcode.
        for (var at = 0; at < il.Length;)
        {
            // 0xFE marks a two-byte opcode: the bytes FE 01 become 0xFE01, which is negative as a
            // short, just as OpCode.Value holds it.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            var token = op.OperandType is OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok
                ? BitConverter.ToInt32(il, at)
                : 0;
            // A switch holds a count and then four bytes for each target, so three targets take 4
            // + 12 = 16 bytes. The default of 4 covers tokens, ints, floats and long branches.
            at += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (token == 0)
            {
                continue;
            }

            MemberInfo? member;
            try
            {
                // A token that cannot be resolved is passed over, and the scan goes on with the
                // next instruction.
                member = module.ResolveMember(token, typeArguments, methodArguments);
            }
            catch (ArgumentException)
            {
                continue;
            }

            // A type token gives the type itself; a method or field gives the type that declares
            // it.
            var touched = member as Type ?? member?.DeclaringType;
            if (touched is not null)
            {
                yield return touched;
            }

            // The field's type or the called method's return type counts as touched too, even if
            // the code never names it. Parameter types of the called method are not added.
            if (member is FieldInfo field)
            {
                yield return field.FieldType;
            }
            else if (member is MethodInfo called)
            {
                yield return called.ReturnType;
            }
        }
    }
}
