using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("OrbitRally.Tests.CollectionOrder", "OrbitRally.Tests")]

namespace OrbitRally.Tests;

/// <summary>
/// Starts the collections that take longest first, so the run ends when its longest collection
/// does rather than when one that started last does: the default one (every in-process test, one
/// after another) first, then those whose classes are marked <see cref="LongRunningAttribute"/>,
/// then those whose classes hold the most tests (a window test takes seconds, and a collection's
/// tests run one after another). The offline guard's comes last.
/// </summary>
public sealed class CollectionOrder : ITestCollectionOrderer
{
    private static readonly Dictionary<string, (bool Long, int Tests)> ByCollection = typeof(CollectionOrder).Assembly.GetTypes()
        .Select(type => (Name: CollectionOf(type), Long: type.GetCustomAttribute<LongRunningAttribute>() is not null, Tests: type.GetMethods().Count(m => m.GetCustomAttributes<FactAttribute>().Any())))
        .Where(c => c.Name is not null)
        .GroupBy(c => c.Name!)
        .ToDictionary(g => g.Key, g => (g.Any(c => c.Long), g.Sum(c => c.Tests)));

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections
            .OrderBy(c => c.DisplayName == OfflineGuardCollection.Name ? 1 : 0)
            .ThenByDescending(c => !ByCollection.ContainsKey(c.DisplayName))
            .ThenByDescending(c => ByCollection.TryGetValue(c.DisplayName, out var known) && known.Long)
            .ThenByDescending(c => ByCollection.TryGetValue(c.DisplayName, out var known) ? known.Tests : 0);

    private static string? CollectionOf(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;
}

/// <summary>A class whose tests take a minute or more each (they play whole runs in the window): its collection starts first.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunningAttribute : Attribute;
