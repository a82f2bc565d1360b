using OrbitRally.Desktop.Host;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(SaveNoticeWindowTests))]
public sealed class SaveNoticeWindowTests
{
    [WindowFact]
    public void While_another_program_holds_the_save_file_the_run_says_progress_cannot_be_saved()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        using var data = new TempDirectory();
        using (var store = GameStore.Open(data.Path, new OrbitRally.Engine.Diagnostics.DebugLog()))
        {
            store.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState()));
        }

        var screenshot = data.File("locked.png");
        using (var otherProgram = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={data.File(GameStore.FileName)};Pooling=False"))
        using (var display = DisplayServer.Open())
        {
            otherProgram.Open();
            using var hold = otherProgram.BeginTransaction(deferred: false);
            var (exit, output) = GameProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--scene", "EarthPlanet", "--frames", "150", "--screenshot", screenshot, "--data-dir", data.Path);

            Assert.True(exit == ExitCodes.Ok, $"The game exited with {exit}:\n{output}");
            Assert.Contains("progress can't be saved: another program is holding the save file", output);
        }

        // The notice's band, low in the middle of the 720-pixel-high window.
        Assert.Contains("Progress can't be saved: another program is holding the save file", SecondCopyWindowTests.Ocr(screenshot, (585, 70)));
    }
}
