using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace OrbitRally.Bench;

public static class Program
{
    private const string SmokeFlag = "--smoke";

    /// <summary>Runs the chosen benchmarks; exits 1 when any of them failed, so the smoke run works as a test.</summary>
    public static int Main(string[] args)
    {
        var switcher = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly);
        var summaries = args is [SmokeFlag, .. var rest] ? switcher.Run(rest, SmokeConfig()) : switcher.Run(args);
        foreach (var summary in summaries)
        {
            if (summary.HasCriticalValidationErrors || summary.Reports.Any(report => !report.Success))
            {
                return 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// Every benchmark once, in this process. A job given on the command line is added to the
    /// jobs a class names itself, so <c>--job dry</c> alone still ran a class's own short job as
    /// well; and a process of its own per benchmark cost more than the benchmark.
    /// </summary>
    private static IConfig SmokeConfig()
    {
        var smoke = Job.Dry.WithToolchain(InProcessEmitToolchain.Instance).WithId("Smoke");
        return DefaultConfig.Instance.AddJob(smoke).AddFilter(new SimpleFilter(benchmark => benchmark.Job.Id == smoke.Id));
    }
}
