using BenchmarkDotNet.Running;

namespace OrbitRally.Bench;

public static class Program
{
    /// <summary>Runs the chosen benchmarks; exits 1 when any of them failed, so the quick mode works as a smoke test.</summary>
    public static int Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        foreach (var summary in summaries)
        {
            if (summary.HasCriticalValidationErrors || summary.Reports.Any(report => !report.Success))
            {
                return 1;
            }
        }

        return 0;
    }
}
