using System.Diagnostics;
using System.Text;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// The real game running in its window on a private display, played the way a person plays it:
/// real key and pointer events through the X server (xdotool), and what is on screen read back
/// from screenshots (tesseract reads the words). Waits are on the game's own output or on the
/// screen, never on the clock; only how long a key is held is real time, as it is for a player.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(60);

    private readonly DisplayServer display;
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly DirectoryInfo work;
    private int shots;

    private LiveGame(DisplayServer display, Process process, DirectoryInfo work)
    {
        this.display = display;
        this.process = process;
        this.work = work;
    }

    /// <summary>A folder of its own for the game's data, pictures and the test's screenshots.</summary>
    public string WorkDirectory => work.FullName;

    public string Output
    {
        get
        {
            lock (lines)
            {
                return string.Join('\n', lines.Where(l => !ShownButton.IsReport(l)));
            }
        }
    }

    /// <summary>Starts the game in a fresh data folder; extra arguments follow, <paramref name="environment"/> is added.</summary>
    public static LiveGame Start(IReadOnlyDictionary<string, string>? environment, params string[] args) => Start(environment, "1280x720", null, fromDeletedFolder: false, args);

    /// <summary>Starts the game as <see cref="Start(IReadOnlyDictionary{string, string}?, string[])"/> does, from a folder deleted just before it runs.</summary>
    public static LiveGame StartFromDeletedFolder(params string[] args) => Start(null, "1280x720", null, fromDeletedFolder: true, args);

    /// <summary>
    /// Starts the game on a screen of its own size (such as "1920x1080"), with a data folder that
    /// holds <paramref name="preferences"/> as the player's settings file when given.
    /// </summary>
    public static LiveGame StartOnScreen(string screen, string? preferences, params string[] args) => Start(null, screen, preferences, fromDeletedFolder: false, args);

    private static LiveGame Start(IReadOnlyDictionary<string, string>? environment, string screen, string? preferences, bool fromDeletedFolder, string[] args)
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-live-");
        if (preferences is not null)
        {
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(work.FullName, "data")).FullName, "preferences.json"), preferences);
        }

        var display = DisplayServer.Open(screen);
        // Started from its own folder, so a file the game wrongly drops where it was started is seen.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Directory.CreateDirectory(Path.Combine(work.FullName, "started-here")).FullName };
        start.ArgumentList.Add(GameProcess.GameAssembly());
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(work.FullName, "data"));
        start.ArgumentList.Add("--report-layout");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        GameProcess.AddTestSeed(start);

        DisplayServer.Apply(start, display.Display);
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(work.FullName, "pictures");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var process = new Process { StartInfo = fromDeletedFolder ? InDeletedFolder(start) : start };
        var game = new LiveGame(display, process, work);
        process.OutputDataReceived += (_, e) => game.Add(e.Data);
        process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    public static LiveGame Start(params string[] args) => Start(null, args);

    // A shell in the start folder removes it and becomes the game, which so begins in a folder that is gone.
    private static ProcessStartInfo InDeletedFolder(ProcessStartInfo game)
    {
        var shell = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = game.WorkingDirectory };
        foreach (var a in new[] { "-c", "rmdir \"$PWD\" && exec \"$@\"", "sh", game.FileName })
        {
            shell.ArgumentList.Add(a);
        }

        foreach (var a in game.ArgumentList)
        {
            shell.ArgumentList.Add(a);
        }

        foreach (var (name, value) in game.Environment)
        {
            shell.Environment[name] = value;
        }

        return shell;
    }

    /// <summary>Waits until the game prints a line containing <paramref name="text"/>, and returns the line.</summary>
    public string WaitForLine(string text, TimeSpan? timeout = null) => WaitForLine(l => l.Contains(text, StringComparison.Ordinal), text, 0, timeout);

    /// <summary>Waits for the <paramref name="count"/>-th line (1 = first) that contains <paramref name="text"/>.</summary>
    public string WaitForLine(string text, int count, TimeSpan? timeout = null) => WaitForLine(l => l.Contains(text, StringComparison.Ordinal), text, count - 1, timeout);

    /// <summary>How many lines so far contain <paramref name="text"/>.</summary>
    public int CountLines(string text)
    {
        lock (lines)
        {
            return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Holds a key (an X key name such as "Escape" or "Tab") for <paramref name="holdMs"/> and lets it go.</summary>
    public void Tap(string key, int holdMs = 60)
    {
        Xdotool("keydown", key);
        Thread.Sleep(holdMs);
        Xdotool("keyup", key);
    }

    /// <summary>Sends each key's press and release back to back, all in one go, faster than any frame.</summary>
    public void Burst(params string[] keys)
    {
        var args = new List<string>();
        foreach (var key in keys)
        {
            args.AddRange(new[] { "keydown", key, "keyup", key });
        }

        Xdotool(args.ToArray());
    }

    // Only where the game's layout report says a button lies (see Press): a point fixed in a test
    // goes on clicking after the screen has moved on.
    private void Click(int x, int y, int holdMs = 80)
    {
        Xdotool("mousemove", x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(holdMs);
        Xdotool("mouseup", "1");
    }

    /// <summary>
    /// Waits until a button labelled <paramref name="label"/> (on the object named
    /// <paramref name="under"/>, where several share the label) can be pressed, as the game's
    /// latest layout report says, and returns where it lies.
    /// </summary>
    public ShownButton WaitForButton(string label, string? under = null, TimeSpan? timeout = null) =>
        WaitForLayout(buttons => ShownButton.Find(buttons, label, under), $"a button '{label}'{(under is null ? "" : $" on {under}")}", timeout);

    /// <summary>The same for the button whose object is named <paramref name="name"/> (a key slot, whose label is its key).</summary>
    public ShownButton WaitForButtonNamed(string name, TimeSpan? timeout = null) =>
        WaitForLayout(buttons => buttons.FirstOrDefault(b => b.Name == name), $"the button {name}", timeout);

    /// <summary>Presses the button labelled <paramref name="label"/> with the pointer, in its middle, once the game shows it.</summary>
    public void Press(string label, string? under = null, int holdMs = 80) => Click(WaitForButton(label, under), holdMs);

    /// <summary>Presses the button whose object is named <paramref name="name"/>, once the game shows it.</summary>
    public void PressNamed(string name, int holdMs = 80) => Click(WaitForButtonNamed(name), holdMs);

    /// <summary>Presses the left mouse button in the middle of where <paramref name="button"/> was shown.</summary>
    public void Click(ShownButton button, int holdMs = 80) => Click(button.MiddleX, button.MiddleY, holdMs);

    /// <summary>The buttons a click would press now, by the game's latest layout report.</summary>
    public IReadOnlyList<ShownButton> Buttons
    {
        get
        {
            lock (lines)
            {
                return ShownButton.Latest(lines);
            }
        }
    }

    /// <summary>Moves the pointer into the window, away from every control, so the window has the keyboard.</summary>
    public void PointAtNothing() => Xdotool("mousemove", "1275", "300");

    /// <summary>The game window's place and size on the screen, as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) WindowGeometry()
    {
        var (exit, output) = Run("xdotool", "search", "--name", "Orbit Rally", "getwindowgeometry", "--shell");
        Assert.True(exit == 0, $"No game window: {output}");
        int Value(string name) => int.Parse(output.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..]);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Waits until the game window has the size given.</summary>
    public void WaitForWindowSize(int width, int height, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var seen = WindowGeometry();
        while ((seen.Width, seen.Height) != (width, height))
        {
            Assert.True(clock.Elapsed < (timeout ?? DefaultWait), $"The window stayed at {seen.Width}×{seen.Height}, not {width}×{height}.\n{Output}");
            Thread.Sleep(50);
            seen = WindowGeometry();
        }
    }

    /// <summary>Asks the X server for another window size, as a player dragging the window's edge does.</summary>
    public void ResizeWindow(int width, int height)
    {
        var (exit, output) = Run("xdotool", "search", "--name", "Orbit Rally", "windowsize", width.ToString(), height.ToString());
        Assert.True(exit == 0, $"The window could not be resized: {output}");
    }

    /// <summary>Takes a screenshot of the display, keeps it under the work folder and returns its path.</summary>
    public string Screenshot(string name)
    {
        var path = Path.Combine(work.FullName, $"{++shots:00}-{name}.png");
        Run("import", "-display", display.Display, "-window", "root", path);
        return path;
    }

    /// <summary>The colour of one pixel of a screenshot, 0 to 255 a channel.</summary>
    public (int R, int G, int B) PixelAt(string shot, int x, int y)
    {
        var (_, output) = Run("convert", shot, "-format", $"%[fx:int(255*p{{{x},{y}}}.r)] %[fx:int(255*p{{{x},{y}}}.g)] %[fx:int(255*p{{{x},{y}}}.b)]", "info:");
        var channels = output.Trim().Split(' ').Select(int.Parse).ToArray();
        return (channels[0], channels[1], channels[2]);
    }

    /// <summary>The words on screen now, as tesseract reads them.</summary>
    public string ReadScreen(string name = "read") => Run("tesseract", Screenshot(name), "-").Output;

    /// <summary>
    /// One line of light letters on a coloured face (a button's label) in a part of the screen,
    /// as tesseract reads it once the part is turned to dark letters on light, twice the size.
    /// </summary>
    public string ReadLabel(int x, int y, int width, int height, string name = "label")
    {
        var shot = Screenshot(name);
        var label = Path.ChangeExtension(shot, ".label.png");
        Run("convert", shot, "-crop", $"{width}x{height}+{x}+{y}", "+repage", "-colorspace", "gray", "-negate", "-resize", "200%", label);
        return Run("tesseract", label, "-", "--psm", "7").Output.Trim();
    }

    /// <summary>Reads a label (see <see cref="ReadLabel"/>) until it says <paramref name="text"/>.</summary>
    public void WaitForLabel(int x, int y, int width, int height, string text, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var seen = "";
        while (clock.Elapsed < (timeout ?? DefaultWait))
        {
            Assert.False(process.HasExited, $"The game ended while waiting for the label '{text}':\n{Output}");
            seen = ReadLabel(x, y, width, height);
            if (seen == text)
            {
                return;
            }
        }

        Assert.Fail($"The label never read '{text}'; last read: '{seen}'\nGame output:\n{Output}");
    }

    /// <summary>What another program pasting from the display's clipboard gets now (xclip asks the clipboard's owner).</summary>
    public string PasteFromClipboard() => Run("xclip", "-o", "-selection", "clipboard").Output;

    /// <summary>Reads the screen until it shows <paramref name="text"/>; returns the last reading.</summary>
    public string WaitForScreen(string text, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var seen = "";
        while (clock.Elapsed < (timeout ?? DefaultWait))
        {
            Assert.False(process.HasExited, $"The game ended while waiting for '{text}' on screen:\n{Output}");
            seen = ReadScreen("wait");
            if (seen.Contains(text, StringComparison.Ordinal))
            {
                return seen;
            }
        }

        Assert.Fail($"'{text}' never showed on screen; last read:\n{seen}\nGame output:\n{Output}");
        return seen;
    }

    /// <summary>Keeps a screenshot for people to look at, under the test output's artifacts.</summary>
    public void Keep(string path, string folder)
    {
        var target = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts", folder));
        File.Copy(path, Path.Combine(target.FullName, Path.GetFileName(path)), overwrite: true);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(10000);
        process.Dispose();
        display.Dispose();
        try
        {
            work.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private ShownButton WaitForLayout(Func<IReadOnlyList<ShownButton>, ShownButton?> find, string what, TimeSpan? timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (timeout ?? DefaultWait))
        {
            if (find(Buttons) is { } found)
            {
                return found;
            }

            Assert.False(process.HasExited, $"The game ended while waiting for {what}:\n{Output}");
            Thread.Sleep(20);
        }

        Assert.Fail($"The game never showed {what}; it shows: {string.Join(", ", Buttons.Select(b => $"'{b.Label}' ({b.Name} on {b.Under})"))}\nGame output:\n{Output}");
        return null!;
    }

    private string WaitForLine(Func<string, bool> match, string what, int skip, TimeSpan? timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (timeout ?? DefaultWait))
        {
            lock (lines)
            {
                var found = lines.Where(match).Skip(skip).FirstOrDefault();
                if (found is not null)
                {
                    return found;
                }
            }

            if (process.HasExited)
            {
                process.WaitForExit();
                lock (lines)
                {
                    var found = lines.Where(match).Skip(skip).FirstOrDefault();
                    Assert.True(found is not null, $"The game ended before printing '{what}':\n{Output}");
                    return found!;
                }
            }

            Thread.Sleep(20);
        }

        Assert.Fail($"The game did not print '{what}' within {(timeout ?? DefaultWait).TotalSeconds} s:\n{Output}");
        return "";
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }
    }

    private void Xdotool(params string[] args)
    {
        var (exit, output) = Run(new[] { "xdotool" }.Concat(args).ToArray());
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    private (int Exit, string Output) Run(params string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        DisplayServer.Apply(start, display.Display);
        using var p = Process.Start(start)!;
        var output = new StringBuilder();
        output.Append(p.StandardOutput.ReadToEnd());
        output.Append(p.StandardError.ReadToEnd());
        p.WaitForExit();
        return (p.ExitCode, output.ToString());
    }
}
