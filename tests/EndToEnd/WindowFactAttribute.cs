namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A test that needs a window. Without a display (and no Xvfb to make one) it is skipped with
/// the reason, except on CI (CI=true), where a missing display is a failure, not a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayServer.Unavailable is { } reason && !IsCi)
        {
            Skip = reason;
        }
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A table of cases that each need a window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayServer.Unavailable is { } reason && !WindowFactAttribute.IsCi)
        {
            Skip = reason;
        }
    }
}
