namespace OrbitRally.Game.Persistence;

/// <summary>
/// The database a table belongs to, as the table answers for it: why changes are not landing,
/// and closing the whole of it. The database is made of every part's tables, so it sits above
/// them; a table knows it by this face only.
/// </summary>
internal interface IStoreOwner : IDisposable
{
    /// <summary>Why changes are not reaching the disk right now; null while they land.</summary>
    string? SaveProblem { get; }
}
