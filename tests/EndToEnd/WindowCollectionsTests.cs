using System.Reflection;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A window test left in the default collection still passes, but waits for every in-process test
/// and holds the others up: each class of window tests names a collection of its own.
/// </summary>
public sealed class WindowCollectionsTests
{
    [Fact]
    public void Every_class_of_window_tests_runs_in_a_collection_of_its_own()
    {
        var windowClasses = typeof(WindowCollectionsTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttributes().Any(a => a is WindowFactAttribute or WindowTheoryAttribute)))
            .ToList();
        var unnamed = windowClasses.Where(t => t.GetCustomAttribute<CollectionAttribute>() is null).Select(t => t.Name).ToList();
        var shared = windowClasses
            .GroupBy(t => t.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string)
            .Where(g => g.Key is not null && g.Count() > 1)
            .Select(g => string.Join(" and ", g.Select(t => t.Name)))
            .ToList();

        Assert.NotEmpty(windowClasses);
        Assert.True(unnamed.Count == 0, "Add [Collection(nameof(TheClass))] to: " + string.Join(", ", unnamed));
        Assert.True(shared.Count == 0, "Window classes share a collection: " + string.Join("; ", shared));
    }
}
