using System.Diagnostics;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.EndToEnd;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The whole game with a hostile settings file in the player's config directory: it warns, plays
/// on with the shipped values, and the system browser only ever receives web addresses, each as
/// one argument with no shell between (a stand-in xdg-open on PATH records what it was given).
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class HostileSettingsTests
{
    private const string ShippedLinks = "https://";

    // The most warnings one settings file may cost.
    private const int SettingsWarningLines = 20;

    public static TheoryData<string, string[], bool> Files => new()
    {
        // The file, the keys its warnings must name, and whether the probe goes to an address that refuses.
        {
            """
            {
              "probe": { "address": "http://127.0.0.1:1/", "timeoutSeconds": "soon" },
              "advertising": { "rewardedVideoReady": 1 },
              "links": {
                "privacyPolicy": "file:///etc/passwd",
                "photoNetwork": "javascript:alert(1)",
                "socialNetwork": "https://x.example/`touch /tmp/pwned`",
                "vostrelStore": "; rm -rf ~",
                "kelmaroStore": 42
              }
            }
            """,
            ["probe.timeoutSeconds", "advertising.rewardedVideoReady", "links.privacyPolicy", "links.photoNetwork", "links.socialNetwork", "links.vostrelStore", "links.kelmaroStore"],
            true
        },
        { """{ "links": { "privacyPolicy": "https://x.example/" """, [GameSettingsLoader.FileName], false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_warns_keeps_the_shipped_values_and_opens_only_web_links(string json, string[] named, bool probe)
    {
        // The host opens links with xdg-open, and the stand-in is a shell script: both are Linux's.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var config = new TempDirectory();
        using var data = new TempDirectory();
        Directory.CreateDirectory(config.File("orbit-rally"));
        File.WriteAllText(Path.Combine(config.Path, "orbit-rally", GameSettingsLoader.FileName), json);
        var opened = config.File("opened.txt");
        var bin = config.File("bin");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "xdg-open"), $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{opened}'; done\n");
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var oldConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config.Path);
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + oldPath);
        try
        {
            using var game = GameDriver.Start(data.Path);
            Assert.True(game.PlayUntil(() => game.SceneName == "Menu", 10f));
            Assert.True(game.Click("canvas", "privacy"));
            Assert.True(game.Click("canvas", "upArrow"));
            foreach (var link in new[] { "insta", "fb", "vostrel", "kelmaro" })
            {
                Assert.True(game.Click("mediaPanel", link), link);
            }

            if (probe)
            {
                Assert.True(game.Click("canvas", "checkConnection"));
                game.Runtime.FindFirst<NetworkCheck>()!.Fetching?.Wait();
                game.Play(1);
                Assert.Equal("Connection error", game.Runtime.Scenes.ActiveScene.Find("errorPanel")!.GetComponentInChildren<Text>()!.Content);
            }

            game.Play(60);
            Assert.Equal(0, game.Runtime.Faults.Count);
            var warnings = game.Log.Warnings.Where(w => w != "Initialized").ToList();
            Assert.All(named, key => Assert.Contains(warnings, w => w.Contains(key)));

            // Five links, each the shipped address, each one whole argument.
            var handed = WaitForLines(opened, 5);
            Assert.Equal(5, handed.Count);
            Assert.All(handed, url => Assert.StartsWith(ShippedLinks, url));
            Assert.DoesNotContain(handed, url => url.Contains('`') || url.Contains(';') || url.StartsWith("file:") || url.StartsWith("javascript:"));
            Assert.False(File.Exists("/tmp/pwned"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldConfig);
            Environment.SetEnvironmentVariable("PATH", oldPath);
        }
    }

    public static TheoryData<string, int> OverrideFiles => new()
    {
        // What the player's override is, and how many warnings about it the start may write.
        { "fifo", 1 },
        { "link to /dev/zero", 1 },
        { "25 MB of unknown keys", 1 },
        { "50,000 unknown keys", SettingsWarningLines },
    };

    [Theory]
    [MemberData(nameof(OverrideFiles))]
    public void Whatever_the_override_file_is_the_game_starts_at_once_and_warns_a_few_lines(string kind, int warnings)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var home = new TempDirectory();
        var folder = Directory.CreateDirectory(home.File("orbit-rally")).FullName;
        var file = Path.Combine(folder, GameSettingsLoader.FileName);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [file]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "25 MB of unknown keys":
                File.WriteAllText(file, UnknownKeys(1_300_000));
                break;
            default:
                File.WriteAllText(file, UnknownKeys(50_000));
                break;
        }

        // A start that blocks on the file fails here, at the time-out, instead of hanging the run.
        var (exit, output) = GameProcess.Run("", TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = home.Path },
            "--headless", "--frames", "60", "--data-dir", home.File("data"));

        Assert.True(exit == ExitCodes.Ok, $"{kind}: exit {exit}\n{output}");
        var about = output.Split('\n').Where(line => line.Contains(file)).ToList();
        Assert.Equal(warnings, about.Count);
        Assert.All(about, line => Assert.StartsWith("warning: ", line));
    }

    private static string UnknownKeys(int count) =>
        "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"unknown{i}\": 1")) + "}";

    /// <summary>The stand-in browser runs as its own process; give it a moment to write.</summary>
    private static List<string> WaitForLines(string path, int count)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (File.Exists(path) && File.ReadAllLines(path).Length >= count)
            {
                Thread.Sleep(100);
                break;
            }

            Thread.Sleep(10);
        }

        return File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
    }
}
