// The game keeps some class-wide state (the save manager's instance, the run flag), as its
// design asks: every test that plays the game inside this process belongs to the one default
// collection, whose tests run one at a time. A test that only runs the game as a process of
// its own, on its own display and sound server, names a collection of its own, and those
// collections run beside the default one and beside each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace OrbitRally.Tests
{
    internal static class TestProcessSetup
    {
        // Tesseract reads the screen with OpenMP threads that spin while they wait; on a machine
        // busy with other work one screen's reading took minutes of CPU instead of a fraction of
        // a second. Every program the tests start inherits this.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void ReadScreensOnOneThread() => Environment.SetEnvironmentVariable("OMP_THREAD_LIMIT", "1");

        // Mesa's software renderer gives every game a drawing thread per core; with a score of
        // window tests' games at once those threads only fight each other and starve the tests
        // that run in this process. One each drew the same pictures, and the suite on 8 cores
        // took 185 s instead of 225 s.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void DrawGamesOnOneThreadEach() => Environment.SetEnvironmentVariable("LP_NUM_THREADS", "1");

        // Tests that wait on processes (a bot hour, a game's exit) hold thread-pool threads for
        // minutes, and the pool adds threads only slowly: the games' output, read on the pool,
        // then reached the window tests seconds late, and a test that stops its taps a moment
        // after the game said the run ended went on tapping into the game-over panel.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void LeaveThreadsForTheGamesOutput() => ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount), Math.Max(64, Environment.ProcessorCount));
    }
}
