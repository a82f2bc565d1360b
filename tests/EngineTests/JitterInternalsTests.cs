using OrbitRally.Engine.Physics;

namespace OrbitRally.Tests.EngineTests;

/// <summary>
/// The engine reaches into Jitter2's private members in one file only, checked against one
/// Jitter2: an update, or a second file doing the same, must be seen at once.
/// </summary>
public class JitterInternalsTests
{
    private static readonly string[] ReachingInside = ["UnsafeAccessor", "GetField(", "GetProperty(", "FieldInfo", "PropertyInfo", "SetValue("];

    [Fact]
    public void TheJitterInUseIsTheOneItsPrivateMembersWereCheckedAgainstAndHasThemAll()
    {
        Assert.True(
            JitterInternals.CheckedVersion == JitterInternals.RunningVersion,
            $"Jitter2 {JitterInternals.RunningVersion} runs, but JitterInternals was checked against {JitterInternals.CheckedVersion}: check each member it names, then its version.");
        Assert.Empty(JitterInternals.MissingMembers);
    }

    [Fact]
    public void OnlyJitterInternalsReachesPastJitterPublicSurface()
    {
        var offenders = RepositoryFiles.CSharpUnder("src")
            .Where(path => Path.GetFileName(path) != "JitterInternals.cs")
            .Select(path => (Path: Path.GetRelativePath(RepositoryFiles.Root, path), Text: File.ReadAllText(path)))
            .Where(file => file.Text.Contains("Jitter2") && ReachingInside.Any(file.Text.Contains))
            .Select(file => file.Path)
            .ToList();
        Assert.Empty(offenders);
    }
}
