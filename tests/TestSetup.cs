// The game keeps some class-wide state (the save manager's instance, the run flag), as its
// design asks; tests run one at a time so they never see each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace OrbitRally.Tests
{
    internal static class TestProcessSetup
    {
        // Tesseract reads the screen with OpenMP threads that spin while they wait; on a machine
        // busy with other work one screen's reading took minutes of CPU instead of a fraction of
        // a second. Every program the tests start inherits this.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void ReadScreensOnOneThread() => Environment.SetEnvironmentVariable("OMP_THREAD_LIMIT", "1");
    }
}
