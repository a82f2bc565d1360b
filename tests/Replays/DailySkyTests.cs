using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Replays;

/// <summary>The daily sky: its seeds, its streak, its runs through midnight and its store.</summary>
public sealed class DailySkyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orbit-rally-daily-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A clock the test moves, in a local time zone the test picks.</summary>
    private sealed class TravellingClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public TimeZoneInfo Zone { get; set; } = zone;

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => Zone;
    }

    private static readonly TimeZoneInfo Kiribati = TimeZoneInfo.CreateCustomTimeZone("UTC+14", TimeSpan.FromHours(14), "UTC+14", "UTC+14");
    private static readonly TimeZoneInfo Samoa = TimeZoneInfo.CreateCustomTimeZone("UTC-11", TimeSpan.FromHours(-11), "UTC-11", "UTC-11");

    // Worked out apart from the game (SplitMix64 of yyyymmdd, top 31 bits); every machine must agree with them for ever.
    [Theory]
    [InlineData("2027-01-03", 424121811)]
    [InlineData("2027-01-04", 157031422)]
    [InlineData("2000-01-01", 2080255500)]
    [InlineData("1999-12-31", 933823426)]
    [InlineData("2024-02-29", 345923605)]
    [InlineData("2100-12-31", 964674195)]
    [InlineData("0001-01-01", 1510736989)]
    [InlineData("9999-12-31", 453917145)]
    public void Each_date_gives_its_fixed_seed(string date, int seed) =>
        Assert.Equal(seed, DailySky.Seed(DailySky.Parse(date)!.Value));

    [Theory]
    [InlineData("", "2027-01-10", 0)]
    [InlineData("2027-01-10", "2027-01-10", 1)]
    [InlineData("2027-01-08 2027-01-09 2027-01-10", "2027-01-10", 3)]
    [InlineData("2027-01-08 2027-01-09", "2027-01-10", 2)] // today not played yet: yesterday's streak stands
    [InlineData("2027-01-07 2027-01-08", "2027-01-10", 0)] // a missed day ends it
    [InlineData("2027-01-06 2027-01-07 2027-01-09 2027-01-10", "2027-01-10", 2)]
    [InlineData("2026-12-31 2027-01-01", "2027-01-01", 2)]
    [InlineData("0001-01-01", "0001-01-01", 1)]
    public void The_streak_counts_days_in_a_row_back_from_today(string played, string today, int streak)
    {
        var days = played.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(d => DailySky.Parse(d)!.Value).ToList();
        Assert.Equal(streak, DailySky.Streak(days, DailySky.Parse(today)!.Value));
    }

    private static (OrbitRally.Engine.Core.GameRuntime Runtime, ReplayDesk Desk) Session(TimeProvider clock)
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7, DailyDate = new DateOnly(2027, 1, 3) }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        var desk = runtime.FindFirst<ReplayDesk>()!;
        desk.Clock = clock;
        return (runtime, desk);
    }

    private static RunReplay PlayDaily(OrbitRally.Engine.Core.GameRuntime runtime, ReplayDesk desk, int frames, Action? midway = null)
    {
        runtime.Scenes.LoadScene(Planets.Earth.SceneName);
        runtime.StepFrames(frames / 2);
        midway?.Invoke();
        runtime.StepFrames(frames - frames / 2);
        runtime.Scenes.LoadScene("Menu");
        runtime.StepFrames(2);
        return desk.LastRun!;
    }

    [Fact]
    public void A_daily_run_keeps_its_day_through_midnight_and_counts_for_its_day_and_for_earth()
    {
        // Eleven at night in Samoa is ten the next morning in UTC; the daily sky follows UTC alone.
        var clock = new TravellingClock(new DateTimeOffset(2027, 1, 3, 23, 59, 55, TimeSpan.Zero), Samoa);
        var (runtime, desk) = Session(clock);

        var first = PlayDaily(runtime, desk, 900, midway: () => clock.Now = clock.Now.AddSeconds(10));

        Assert.Equal((new DateOnly(2027, 1, 3), DailySky.Seed(new DateOnly(2027, 1, 3))), (first.Day!.Value, first.Seed));
        Assert.True(first.Distance > 5f, $"{first.Distance}");
        Assert.Equal(first.Distance, desk.Daily.Distance(new DateOnly(2027, 1, 3)));
        Assert.Equal(first.Distance, runtime.Preferences.GetFloat(Planets.Earth.BestKey));
        Assert.Equal(first.Distance, desk.Shelf.Distance(Planets.Earth.SceneName));

        // Flown to the other side of the date line: the local date goes back, the UTC one on.
        clock.Zone = Kiribati;
        clock.Now = new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);
        var second = PlayDaily(runtime, desk, 300);
        Assert.Equal((new DateOnly(2027, 1, 4), DailySky.Seed(new DateOnly(2027, 1, 4))), (second.Day!.Value, second.Seed));
        Assert.Equal(2, DailySky.Streak(desk.Daily.Days, desk.Today));

        // The day's best is the ghost of that day's next run, not Earth's best.
        runtime.Scenes.LoadScene(Planets.Earth.SceneName);
        runtime.StepFrames(2);
        var ghost = runtime.Scenes.ActiveScene.Find("Ghost")?.GetComponent<GhostCar>();
        Assert.NotNull(ghost);
        Assert.Equal(desk.PlayableDailyBest(new DateOnly(2027, 1, 4))!.Track.Count, ghost.track!.Count);
        Assert.NotEqual(desk.PlayableBest(Planets.Earth.SceneName)!.Track.Count, ghost.track.Count);

        // A day missed: the streak is gone two days later.
        clock.Now = new DateTimeOffset(2027, 1, 6, 9, 0, 0, TimeSpan.Zero);
        Assert.Equal(0, DailySky.Streak(desk.Daily.Days, desk.Today));
    }

    [Fact]
    public void Daily_bests_survive_reopening_replace_worse_ones_and_go_with_a_reset()
    {
        var day = new DateOnly(2027, 1, 3);
        var run = new RunReplay(Planets.Earth.SceneName, 0, DailySky.Seed(day), day: day) { Distance = 20f };
        var file = ReplayFile.Write([run], GameVersion.Current);
        var before = ReplayFile.Write([new RunReplay(Planets.Earth.SceneName, 0, DailySky.Seed(day.AddDays(-1)), day: day.AddDays(-1)) { Distance = 7.5f }], GameVersion.Current);
        var mars = ReplayFile.Write([ReplayFileTests.SampleRun()], GameVersion.Current);
        using (var store = GameStore.Open(folder, new DebugLog()))
        {
            store.DailyBests.Keep(day, 20f, file);
            store.DailyBests.Keep(day.AddDays(-1), 7.5f, before);

            // Not a daily run of their days: set aside when the store opens next.
            store.DailyBests.Keep(day.AddDays(-5), 9f, mars);
            store.DailyBests.Keep(day.AddDays(-6), 20f, file);

            // A true daily run of its day, under a distance no run can go: set aside too.
            var backwards = day.AddDays(-7);
            store.DailyBests.Keep(backwards, -3f, ReplayFile.Write([new RunReplay(Planets.Earth.SceneName, 0, DailySky.Seed(backwards), day: backwards) { Distance = 5f }], GameVersion.Current));
        }

        var log = new DebugLog();
        var said = new MemoryLogSink();
        log.AddSink(said);
        using (var reopened = GameStore.Open(folder, log))
        {
            Assert.Equal(20f, reopened.DailyBests.Distance(day));
            Assert.Equal(file, reopened.DailyBests.File(day));
            Assert.Equal(new[] { day.AddDays(-1), day }, reopened.DailyBests.Days.Order());
            Assert.Contains(said.Warnings, w => w.Contains("2026-12-29") && w.Contains("2026-12-28") && w.Contains("2026-12-27") && w.Contains("daily_best"));
            reopened.DailyBests.Clear();
        }

        using var cleared = GameStore.Open(folder, new DebugLog());
        Assert.Empty(cleared.DailyBests.Days);
    }
}
