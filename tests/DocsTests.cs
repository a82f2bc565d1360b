using System.Text.RegularExpressions;

namespace OrbitRally.Tests;

/// <summary>The architecture map is only worth reading while every file it names is where it says.</summary>
public sealed partial class DocsTests
{
    [Fact]
    public void Every_path_the_architecture_map_names_exists()
    {
        var map = File.ReadAllText(Path.Combine(RepositoryFiles.Root, "docs", "ARCHITECTURE.md"));
        var named = NamedPath().Matches(map).Select(m => m.Groups[1].Value).Distinct().ToList();

        Assert.True(named.Count > 0, "The map names no paths: the pattern no longer finds them.");
        var missing = named.Where(path => !File.Exists(Path.Combine(RepositoryFiles.Root, path)) && !Directory.Exists(Path.Combine(RepositoryFiles.Root, path))).ToList();
        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md names paths that are gone: " + string.Join(", ", missing));
    }

    // A path in backticks under one of the repository's top folders.
    [GeneratedRegex(@"`((?:src|tests|docs|bench|packaging)/[^`\s…]+)`")]
    private static partial Regex NamedPath();
}
