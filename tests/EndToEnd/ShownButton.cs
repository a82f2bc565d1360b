using System.Text.Json;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A button the game's layout report (<c>--report-layout</c>) lists as pressable now: its
/// object's name, its parent's, its label and its rectangle in window pixels.
/// </summary>
internal sealed record ShownButton(string Name, string Under, string Label, int X, int Y, int Width, int Height)
{
    private const string ReportStart = "LAYOUT ";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public int MiddleX => X + Width / 2;

    public int MiddleY => Y + Height / 2;

    public static bool IsReport(string line) => line.StartsWith(ReportStart, StringComparison.Ordinal);

    /// <summary>The buttons of the last layout report among a game's output lines; none before its first.</summary>
    public static IReadOnlyList<ShownButton> Latest(IEnumerable<string> lines) =>
        lines.LastOrDefault(IsReport) is { } report ? JsonSerializer.Deserialize<List<ShownButton>>(report[ReportStart.Length..], Json)! : [];

    /// <summary>The first of <paramref name="buttons"/> labelled <paramref name="label"/>, on <paramref name="under"/> when given.</summary>
    public static ShownButton? Find(IReadOnlyList<ShownButton> buttons, string label, string? under) =>
        buttons.FirstOrDefault(b => b.Label == label && (under is null || b.Under == under));
}
