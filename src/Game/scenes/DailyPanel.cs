/*
 * Builds the daily card once with its changing texts blank, then fills them when the panel opens.
 * Add is the way in: it finds the ReplayDesk, makes the panel and puts the DAILY button on the
 * canvas. Open reads the desk, writes the texts and shows the modal; Close just hides it. PLAY
 * DAILY leaves its choice on the desk, which is how the run started by loadEarth can learn of it.
 */
using System.Globalization;
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The daily sky's panel on the planet selection: today's best, the streak, the last fourteen
/// days' bests, and PLAY DAILY. What it shows is read as it opens, so a day that turned while
/// the screen stood open is today's.
/// </summary>
public sealed class DailyPanel
{
    /// <summary>Days the panel lists, today first.</summary>
    public const int ListedDays = 14;

    private readonly ReplayDesk desk;
    private readonly SceneObject modal;
    private readonly Text date;
    private readonly Text todayBest;
    private readonly Text streak;
    private readonly Text[] days = new Text[ListedDays];

    private DailyPanel(ReplayDesk desk, SceneObject canvas, Action playDaily)
    {
        this.desk = desk;
        modal = UiTheme.Modal(canvas, "daily", UiTheme.PanelDepth, Close);
        var box = UiTheme.Card(modal, "dailyBox", Vector2.Zero, new Vector2(660, 540));
        UiTheme.Label(box, "title", "DAILY SKY", UiTheme.Top, new Vector2(0, 44), new Vector2(600, 56), 44f, UiTheme.Accent);
        date = UiTheme.Label(box, "date", "", UiTheme.Top, new Vector2(0, 88), new Vector2(600, 28), 20f, UiTheme.MutedInk);
        todayBest = UiTheme.Label(box, "todayBest", "", UiTheme.Top, new Vector2(-150, 134), new Vector2(300, 40), 28f);
        streak = UiTheme.Label(box, "streak", "", UiTheme.Top, new Vector2(150, 134), new Vector2(300, 40), 28f);
        UiTheme.Label(box, "lastDays", "LAST 14 DAYS", UiTheme.Top, new Vector2(0, 182), new Vector2(600, 28), 20f, UiTheme.MutedInk);
        for (var i = 0; i < ListedDays; i++)
        {
            // Integer division splits the fourteen days into two columns of seven: i = 9 gives
            // column 1, row 2, so x is 170 and y is 216 + 60 = 276.
            var column = i / (ListedDays / 2);
            var row = i % (ListedDays / 2);
            days[i] = UiTheme.Label(box, "day" + i, "", UiTheme.Top, new Vector2(column == 0 ? -130 : 170, 216 + row * 30), new Vector2(200, 28), 21f, alignment: TextAlignment.Left);
        }

        var play = UiTheme.Button(box, "playDaily", "PLAY DAILY", UiTheme.Bottom, new Vector2(-110, -50), new Vector2(240, 60), UiTheme.Go, playDaily, 28f);
        play.IsMainAction = true;
        UiTheme.Button(box, "close", "CLOSE", UiTheme.Bottom, new Vector2(140, -50), new Vector2(180, 60), UiTheme.Quiet, Close, 26f);
        modal.SetActive(false);
    }

    /// <summary>Adds the DAILY button and its panel to <paramref name="canvas"/>; <paramref name="loadEarth"/> starts the run.</summary>
    public static DailyPanel? Add(SceneObject canvas, Action loadEarth)
    {
        // Without a runtime or a desk there is nothing to show, so no button is added and the
        // caller gets null.
        if (canvas.Runtime?.FindFirst<ReplayDesk>() is not { } desk)
        {
            return null;
        }

        // The lambda captures the variable, not its value, so it can name the panel before the
        // constructor returns; a click comes after the assignment.
        DailyPanel panel = null!;
        panel = new DailyPanel(desk, canvas, () =>
        {
            // The desk is set before loadEarth runs, so the load already finds the daily choice
            // and no rival.
            desk.DailyChosen = true;
            desk.Rival = null;
            panel.Close();
            loadEarth();
        });
        UiTheme.Button(canvas, "dailyButton", "DAILY", UiTheme.TopRight, new Vector2(-100, 48), new Vector2(160, 54), UiTheme.Primary, panel.Open, 24f);
        return panel;
    }

    public void Open()
    {
        // Read once, so the date, best, streak and list agree even if midnight passes meanwhile.
        var today = desk.Today;
        date.Content = $"{DailySky.Text(today)} UTC: the same sky for everyone today";
        todayBest.Content = "TODAY " + Metres(desk.Daily.Distance(today));
        var count = DailySky.Streak(desk.Daily.Days, today);
        streak.Content = count == 1 ? "STREAK 1 DAY" : $"STREAK {count} DAYS";
        for (var i = 0; i < ListedDays; i++)
        {
            var day = today.AddDays(-i);
            days[i].Content = $"{day.ToString("MM-dd", CultureInfo.InvariantCulture)}   {Metres(desk.Daily.Distance(day))}";
        }

        modal.SetActive(true);
    }

    public void Close() => modal.SetActive(false);

    /// <summary>
    /// A day without a run is null and shows "-"; 12.34 shows as "12.3m", with a point in every
    /// culture.
    /// </summary>
    private static string Metres(float? distance) =>
        distance is { } metres ? metres.ToString("0.0", CultureInfo.InvariantCulture) + "m" : "-";
}
