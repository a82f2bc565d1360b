/*
 * Holds the lock of a data directory in the test process, starts a game on that directory and
 * checks that it is refused, by its exit code, its output and the words in its screenshot. The
 * words come from Ocr, which runs tesseract on a picture and which other window tests call as
 * well.
 */
using System.Diagnostics;
using OrbitRally.Desktop.Host;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(SecondCopyWindowTests))]
public sealed class SecondCopyWindowTests
{
    [WindowFact]
    public void A_second_copy_in_a_window_shows_why_it_does_not_start()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        using var data = new TempDirectory();
        var screenshot = data.File("refused.png");

        // The lock of a copy already running, held here for as long as the second one lives.
        using (var running = DataDirectoryLock.TryTake(data.Path, out _))
        using (var display = DisplayServer.Open())
        {
            // If the test did not hold the lock itself, the game would have no reason to refuse.
            Assert.NotNull(running);
            var (exit, output) = GameProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--frames", "30", "--screenshot", screenshot, "--data-dir", data.Path);

            Assert.True(exit == ExitCodes.AlreadyRunning, $"The second copy exited with {exit}:\n{output}");
            Assert.Contains($"Orbit Rally is already running with this data directory: {data.Path}", output);
        }

        var read = Ocr(screenshot);
        Assert.Contains("Orbit Rally is already running with this data directory:", read);
        // The output had to hold the whole path; on the screen a piece of it is enough.
        Assert.Contains("orbit-rally-tests", read);
        Assert.False(File.Exists(data.File(GameStore.FileName)), "the refused copy opened the store");
    }

    /// <summary>The text tesseract reads in the PNG, or in one band of it (y from the top, in pixels).</summary>
    internal static string Ocr(string png, (int Top, int Height)? band = null)
    {
        if (band is { } b)
        {
            // The band is written beside the picture, shot.png giving shot.band.png, so a second
            // band of the same picture replaces the first. A band of (100, 40) becomes the crop
            // 100%x40+0+100: full width, 40 pixels high, starting 100 down.
            var cropped = Path.ChangeExtension(png, ".band.png");
            var convert = Process.Start(new ProcessStartInfo("convert") { ArgumentList = { png, "-crop", $"100%x{b.Height}+0+{b.Top}", "+repage", cropped }, UseShellExecute = false })!;
            convert.WaitForExit();
            png = cropped;
        }

        var info = new ProcessStartInfo("tesseract") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(png);
        info.ArgumentList.Add("-");
        using var tesseract = Process.Start(info)!;
        // The output is read to its end before the wait, because a process blocks once its pipe is
        // full and would then never exit.
        var text = tesseract.StandardOutput.ReadToEnd();
        tesseract.StandardError.ReadToEnd();
        tesseract.WaitForExit();
        // Line breaks become spaces so that a sentence wrapped on the screen still matches as one
        // string.
        return text.Replace('\n', ' ');
    }
}
