using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Replays;

/// <summary>EXPORT on the game-over panel: the run just over, as a replay file in the player's replays folder, to give to a friend.</summary>
public sealed class ExportReplay : Component
{
    private const float NoteSeconds = 4f;

    /// <summary>The game-over panel whose run this exports.</summary>
    public FinishedRunPanel? panel;

    public void ExportThisRun()
    {
        var note = Runtime.FindFirst<ScreenNote>();
        if (Runtime.FindFirst<ReplayDesk>() is not { } desk || panel?.Run is not { } run)
        {
            note?.Show("This run was not recorded; there is no replay to export.", NoteSeconds);
            return;
        }

        if (desk.ExportFolder is not { } folder)
        {
            note?.Show("The replay could not be saved: no replays folder is known.", NoteSeconds);
            return;
        }

        var name = FileName(run.Snapshot(), desk.Clock.GetUtcNow());
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            ReplayFile.Save(path, [run.Snapshot()], GameVersion.Current);
            Runtime.Log.Log($"Replay saved: {path}");
            note?.Show($"Replay saved: {name}", NoteSeconds);
        }
        catch (Exception ex) when (ex is AtomicFileException or IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"The replay could not be saved: {path} {ex.Message}.");
            note?.Show("The replay could not be saved (the log says why).", NoteSeconds);
        }
    }

    /// <summary>The planet, the moment (UTC) and the distance: a name that sorts by time and says what it holds.</summary>
    public static string FileName(RunReplay run, DateTimeOffset now)
    {
        var planet = Planets.BySceneName(run.Scene)?.Name ?? "run";
        var kind = run.Day is { } day ? $"daily-{DailySky.Text(day)}-" : "";
        return string.Create(CultureInfo.InvariantCulture, $"{planet}-{kind}{now.UtcDateTime:yyyyMMdd-HHmmss}-{run.Distance:0.0}m.orrp");
    }
}
