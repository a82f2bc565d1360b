namespace OrbitRally.Tests;

/// <summary>
/// Tests that change what the whole test process shares (its environment variables, its
/// standard streams) while they run, or measure it (its managed heap): they run alone, once every
/// other collection is done, so no game started beside them inherits what they set, and no test
/// beside them holds memory they would count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "changes the test process itself";
}
