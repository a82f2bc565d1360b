using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// One signal for a theory, by name and number. A process started with a signal ignored (a
/// shell's background job ignores SIGINT and SIGQUIT, nohup ignores SIGHUP) passes that on to
/// the game it starts, and the game never sees the signal: that case is skipped with the reason.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SignalDataAttribute : DataAttribute
{
    private readonly string name;
    private readonly int number;

    public SignalDataAttribute(string name, int number)
    {
        this.name = name;
        this.number = number;
        if (IgnoredHere(number))
        {
            Skip = $"{name} is ignored by this test run (it was started with {name} ignored, as a background job or nohup starts it), and a game it starts inherits that.";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[name, number]];

    /// <summary>Whether this process ignores <paramref name="signal"/>, from its status in /proc (false where there is none).</summary>
    public static bool IgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return false;
        }

        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }
}
