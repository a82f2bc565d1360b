namespace OrbitRally.Game.Replays;

/// <summary>
/// The daily sky: one Earth run a day whose seed every machine works out from the UTC date
/// alone, so that everyone meets the same meteors on the same day, whatever their time zone.
/// </summary>
public static class DailySky
{
    /// <summary>
    /// The seed of <paramref name="day"/>'s run: the date as the number yyyymmdd, through
    /// SplitMix64, and the top 31 bits of that. Integer arithmetic only, so it is the same on
    /// every system; changing it changes every day's sky, so it never changes.
    /// </summary>
    public static int Seed(DateOnly day)
    {
        var z = (ulong)(day.Year * 10000 + day.Month * 100 + day.Day);
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z >> 33);
    }

    /// <summary>Today's date in UTC on <paramref name="clock"/>: the local time zone plays no part.</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>
    /// Days in a row with a daily run, counted back from <paramref name="today"/>; while today is
    /// not played yet the streak that ended yesterday still stands, and a missed day ends it.
    /// </summary>
    public static int Streak(IReadOnlyCollection<DateOnly> played, DateOnly today)
    {
        var days = played as ISet<DateOnly> ?? new HashSet<DateOnly>(played);
        var day = days.Contains(today) || today == DateOnly.MinValue ? today : today.AddDays(-1);
        var streak = 0;
        while (days.Contains(day))
        {
            streak++;
            if (day == DateOnly.MinValue)
            {
                break;
            }

            day = day.AddDays(-1);
        }

        return streak;
    }

    /// <summary>The date as files and the store write it.</summary>
    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public static DateOnly? Parse(string? text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day) ? day : null;
}

/// <summary>A clock standing still at one moment: a fixed daily sky for a test or a comparison between machines.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
