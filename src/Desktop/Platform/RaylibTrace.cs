using Raylib_cs;

namespace OrbitRally.Desktop.Platform;

/// <summary>How much of Raylib's own chatter reaches the console: its warnings with <c>--verbose</c>, else its errors alone.</summary>
internal static class RaylibTrace
{
    public static TraceLogLevel Level { get; set; } = TraceLogLevel.Warning;

    public static void Apply() => Raylib.SetTraceLogLevel(Level);
}
