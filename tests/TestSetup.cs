// The game keeps some class-wide state (the save manager's instance, the run flag), as its
// design asks; tests run one at a time so they never see each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
