namespace OrbitRally.Tests;

/// <summary>
/// Tests that change what the whole test process shares (its environment variables, its
/// standard streams) while they run: they run alone, once every other collection is done, so no
/// game started beside them inherits what they set.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "changes the test process itself";
}
