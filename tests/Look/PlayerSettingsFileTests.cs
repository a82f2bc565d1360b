/*
 * Exercises the saved player settings against real files in a temporary directory: a good file, a
 * damaged one, a missing one, and paths that are pipes or links. A test loads settings with a log
 * from the Log helper, then checks the values, the warnings caught by the sink and what is on
 * disk. No test calls a save, because assigning a property on loaded settings is what writes the
 * file. A second Load of the same path therefore shows whether the write landed. Two further
 * checks cover the path the file gets and the rounding of volume steps.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Look;

public sealed class PlayerSettingsFileTests
{
    [Fact]
    public void ChangesAreWrittenAndReadBackOnTheNextStart()
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        var (log, _) = Log();
        var settings = PlayerSettingsFile.Load(path, log);
        // Load was given a path with no file yet, so the values below start from the defaults and
        // differ from them; a setting dropped by the writer or the reader would come back as its
        // default and fail.
        settings.MusicVolume = 0.3f;
        settings.EffectsVolume = 0f;
        settings.Fullscreen = true;
        settings.ShowFps = true;
        settings.ReduceMotion = true;
        settings.NextWindowSize();
        settings.AntiAliasing = AntiAliasing.EdgeFilter;
        // Two steps, because the render scale starts as null: the second one reaches the 90
        // checked after the reload.
        settings.NextRenderScale();
        settings.NextRenderScale();

        // A fresh object from the same path, so the values below can only have come through the
        // file and not from memory.
        var again = PlayerSettingsFile.Load(path, log);
        Assert.Equal(0.3f, again.MusicVolume, 5);
        Assert.Equal(0f, again.EffectsVolume);
        Assert.True(again.Fullscreen);
        Assert.True(again.ShowFps);
        Assert.True(again.ReduceMotion);
        Assert.Equal((1600, 900), again.WindowSize);
        Assert.Equal(AntiAliasing.EdgeFilter, again.AntiAliasing);
        Assert.Equal(90, again.RenderScale);
        // The write goes through a temporary name beside the file; a leftover here would mean the
        // last step of the save did not finish.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each row pairs a file's content with the text its warning must hold. Broken JSON and a top
    /// level that is no object fail as a whole, the other rows for one value. Width and height are
    /// judged as a pair, so 1234 and 567 give one warning naming 1234×567 and not two.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "could not be read")]
    [InlineData("[1, 2]", "holds no object")]
    [InlineData("""{ "musicVolume": 7, "showFps": true }""", "'musicVolume'")]
    [InlineData("""{ "fullscreen": "yes", "showFps": true }""", "'fullscreen'")]
    [InlineData("""{ "colourBlind": true, "showFps": true }""", "'colourBlind'")]
    [InlineData("""{ "antiAliasing": "16x", "showFps": true }""", "'antiAliasing'")]
    [InlineData("""{ "renderScale": 10, "showFps": true }""", "'renderScale'")]
    [InlineData("""{ "renderScale": "half", "showFps": true }""", "'renderScale'")]
    [InlineData("""{ "windowWidth": 1234, "windowHeight": 567, "showFps": true }""", "1234×567")]
    public void ABadFileOrValueIsOneWarningAndTheDefaultStands(string json, string named)
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        File.WriteAllText(path, json);
        var (log, sink) = Log();

        var settings = PlayerSettingsFile.Load(path, log);

        // Single fails on none as well as on two, so a bad value may be neither silent nor
        // reported twice.
        var warning = Assert.Single(sink.Warnings);
        Assert.Contains(named, warning);
        Assert.Contains(path, warning);
        Assert.Equal(PlayerSettings.DefaultMusicVolume, settings.MusicVolume);
        Assert.False(settings.Fullscreen);
        Assert.Equal(AntiAliasing.Auto, settings.AntiAliasing);
        Assert.Null(settings.RenderScale);
        Assert.Equal((PlayerSettings.DefaultWindowWidth, PlayerSettings.DefaultWindowHeight), settings.WindowSize);
    }

    [Fact]
    public void A_typo_keeps_the_entries_that_parse_and_a_copy_and_the_file_is_rewritten_only_when_a_setting_changes()
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        // Two mistakes of different weight: the comma missing after keys does not stop the
        // reading, since effectsVolume is still taken, but the bare word yes is no JSON value, and
        // neither showFps nor the valid fullscreen after it is used.
        const string typo = """
            {
              "musicVolume": 0.3,
              "keys": { "steerLeft": ["Q", null] }
              "effectsVolume": 0.2,
              "showFps": yes,
              "fullscreen": true
            }
            """;
        File.WriteAllText(path, typo);
        var (log, sink) = Log();

        var settings = PlayerSettingsFile.Load(path, log);

        Assert.Equal(0.3f, settings.MusicVolume, 5);
        Assert.Equal(Key.Q, settings.Keys.Get(GameAction.SteerLeft, 0));
        Assert.Equal(0.2f, settings.EffectsVolume, 5);
        Assert.False(settings.ShowFps || settings.Fullscreen);
        // The kept copy carries a suffix after .bad-, so it is found by pattern; its text must
        // equal the damaged file exactly, as the player may want to repair it by hand.
        var copy = Assert.Single(Directory.GetFiles(dir.Path, PlayerSettingsFile.FileName + ".bad-*"));
        Assert.Equal(typo, File.ReadAllText(copy));
        var warning = Assert.Single(sink.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains("the entries that parse are used (musicVolume, keys, effectsVolume)", warning);
        Assert.Contains("A copy of it is kept as " + copy, warning);

        // The window closing notes where it stood: that alone does not replace the file.
        settings.LastWindow = new WindowPlace(0, 10, 20, 1280, 720);
        Assert.Equal(typo, File.ReadAllText(path));

        // The next start finds the same text: the copy already made is named, no second one.
        var (nextLog, nextSink) = Log();
        settings = PlayerSettingsFile.Load(path, nextLog);
        Assert.Contains("A copy of it is kept as " + copy, Assert.Single(nextSink.Warnings));
        Assert.Single(Directory.GetFiles(dir.Path, PlayerSettingsFile.FileName + ".bad-*"));

        // A real change does replace the damaged file. The reload must show the new value together
        // with the volume and key rescued from the old text, or the rewrite would have lost them.
        settings.ShowFps = true;
        var rewritten = PlayerSettingsFile.Load(path, log);
        Assert.True(rewritten.ShowFps);
        Assert.Equal(0.3f, rewritten.MusicVolume, 5);
        Assert.Equal(Key.Q, rewritten.Keys.Get(GameAction.SteerLeft, 0));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task AFileThatIsNoRegularFileIsNeverReadAndTheDefaultsStand(string kind)
    {
        // Named pipes and /dev/zero are Linux matters here, so on other systems the test returns
        // early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        if (kind == "fifo")
        {
            // The pipe has to exist before Load runs, hence the wait for mkfifo to exit.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            // In this branch kind is itself the link target, so the settings path leads to a
            // device that delivers bytes without end.
            File.CreateSymbolicLink(path, kind);
        }

        var (log, sink) = Log();
        // Opening a pipe with no writer blocks, and reading /dev/zero does not end. Running Load
        // on another thread with a 30 second limit turns such a hang into a failed test instead of
        // a stuck run.
        var settings = await Task.Run(() => PlayerSettingsFile.Load(path, log)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Contains("is not a regular file", Assert.Single(sink.Warnings));
        Assert.Equal(PlayerSettings.DefaultMusicVolume, settings.MusicVolume);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public async Task WhatIsLeftAtTheTemporaryNameIsNeverOpenedAndTheSettingsStillLand(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        // Stands for a file the settings must not touch: a save that wrote through the link at the
        // temporary name would overwrite this text, which the last assertion reads again.
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "not settings");
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path + ".tmp"])!;
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            File.CreateSymbolicLink(path + ".tmp", victim);
        }

        var (log, sink) = Log();
        var settings = PlayerSettingsFile.Load(path, log);
        // The assignment itself saves. If it opened the pipe for writing it would block for want
        // of a reader, so it too runs under the time limit.
        await Task.Run(() => settings.ShowFps = true).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(sink.Warnings);
        Assert.True(PlayerSettingsFile.Load(path, log).ShowFps);
        Assert.Equal("not settings", File.ReadAllText(victim));
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsAndTheFileLivesInTheDataDirOrTheXdgConfigHome()
    {
        using var dir = new TempDirectory();
        var (log, sink) = Log();
        var settings = PlayerSettingsFile.Load(dir.File(PlayerSettingsFile.FileName), log);
        Assert.Empty(sink.Warnings);
        Assert.Equal(PlayerSettings.DefaultEffectsVolume, settings.EffectsVolume);

        // Resolves the folder for Linux with a made-up environment, so the result does not depend
        // on the machine. The three cases show the order: a given data directory is used as it is,
        // then XDG_CONFIG_HOME, then .config under HOME, the last two with orbit-rally added.
        static string? PathFor(string? dataDir, Func<string, string?> environment) =>
            PlayerSettingsFile.PathFor(PlayerFolders.Resolve(dataDir, DesktopSystem.Linux, environment, _ => ""));
        Assert.Equal(Path.Combine(dir.Path, "preferences.json"), PathFor(dir.Path, _ => null));
        Assert.Equal("/cfg/orbit-rally/preferences.json", PathFor(null, name => name == "XDG_CONFIG_HOME" ? "/cfg" : null));
        Assert.Equal("/home/p/.config/orbit-rally/preferences.json", PathFor(null, name => name == "HOME" ? "/home/p" : null));
    }

    /// <summary>
    /// One step from 0.95 gives 1 and not 1.05, and a step down from 0 stays at 0; 0.8 and 0.1 are
    /// plain steps of a tenth.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1, 0.9f)]
    [InlineData(0.95f, 1, 1f)]
    [InlineData(0.1f, -1, 0f)]
    [InlineData(0f, -1, 0f)]
    public void VolumeStepsLandOnWholeTenthsWithinZeroToOne(float from, int tenths, float expected) =>
        Assert.Equal(expected, PlayerSettings.StepVolume(from, tenths), 5);

    /// <summary>
    /// A new log and sink per call, so a test can count the warnings of one start apart from those
    /// of an earlier one.
    /// </summary>
    private static (DebugLog Log, MemoryLogSink Sink) Log()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        return (log, sink);
    }
}
