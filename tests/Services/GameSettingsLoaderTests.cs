/*
 * Checks GameSettingsLoader.Load against the real shipped file beside the test binaries and
 * against override files made in a temporary folder. xUnit builds a new instance for each test
 * case, so the folder, the log and the captured lines start empty and Dispose removes the folder
 * afterwards. A typical test puts something at the override's path, loads, compares the whole
 * settings value with ShippedSettings.Values, and then looks at the captured warnings. The last
 * theory only resolves the override's path and reads no file.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Services;

/// <summary>The shipped settings file, the player's override, and every way a file can be wrong.</summary>
public sealed class GameSettingsLoaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orbit-rally-settings-").FullName;
    private readonly DebugLog log = new();
    private readonly MemoryLogSink lines = new();

    /// <summary>
    /// The sink has to be attached before Load runs, because the assertions see only what reaches
    /// it.
    /// </summary>
    public GameSettingsLoaderTests() => log.AddSink(lines);

    /// <summary>
    /// The settings file must be copied to the test output directory, or the tests that load it
    /// fail.
    /// </summary>
    private static string ShippedPath => Path.Combine(AppContext.BaseDirectory, GameSettingsLoader.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Uses the loader's own file name and returns the full path, which tests later look for in the
    /// warning. A second call in the same test overwrites the first file.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(folder, GameSettingsLoader.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_shipped_file_configures_every_setting()
    {
        var settings = GameSettingsLoader.Load(ShippedPath, null, log);

        Assert.Empty(lines.Lines);
        // A silent load is not enough: a string that ended up null or empty fails here.
        foreach (var value in new[] { settings.AdvertisingGameId, settings.ProbeAddress, settings.ProbeMarker, settings.Leaderboards.HighScoreEarth, settings.Leaderboards.HighScoreJupiter, settings.Links.PrivacyPolicy, settings.Links.KelmaroStore })
        {
            Assert.False(string.IsNullOrEmpty(value));
        }
    }

    [Fact]
    public void An_override_replaces_only_the_values_it_holds()
    {
        // The comment line and the trailing commas are part of the test: the loader has to accept
        // both, and the empty log at the end shows it does so without a warning.
        var overridePath = Write("""
            {
              // the player's own probe
              "probe": { "address": "https://example.org/", "timeoutSeconds": 2.5 },
              "leaderboards": { "HighScoreMars": "CgkIlocalMars" },
            }
            """);

        var settings = GameSettingsLoader.Load(ShippedPath, overridePath, log);

        // Leaderboards is a nested value, so it needs its own copy with one id changed. Comparing
        // the whole settings then shows that the other boards and the other sections kept their
        // shipped values.
        var expected = ShippedSettings.Values with { ProbeAddress = "https://example.org/", ProbeTimeoutSeconds = 2.5 };
        Assert.Equal(expected with { Leaderboards = expected.Leaderboards with { HighScoreMars = "CgkIlocalMars" } }, settings);
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// A null key marks a file refused as a whole, either cut short or with an array at its root,
    /// so the warning has no key to name. The other rows give the dotted name of the bad value:
    /// wrong type, out of range, unusable address, empty or null text, unknown board. A section
    /// that is unknown or not an object is named alone, so the volume row expects 'sound' and not
    /// 'sound.volume'.
    /// </summary>
    [Theory]
    [InlineData("""{ "probe": { "timeoutSeconds": 2 """, null)]
    [InlineData("""[1, 2]""", null)]
    [InlineData("""{ "probe": { "timeoutSeconds": "2" } }""", "probe.timeoutSeconds")]
    [InlineData("""{ "probe": { "timeoutSeconds": 0 } }""", "probe.timeoutSeconds")]
    [InlineData("""{ "probe": { "timeoutSeconds": -1 } }""", "probe.timeoutSeconds")]
    [InlineData("""{ "probe": { "timeoutSeconds": 1e9 } }""", "probe.timeoutSeconds")]
    [InlineData("""{ "probe": { "address": "ftp://example.org/" } }""", "probe.address")]
    [InlineData("""{ "probe": { "marker": "" } }""", "probe.marker")]
    [InlineData("""{ "advertising": { "rewardedVideoReady": "yes" } }""", "advertising.rewardedVideoReady")]
    [InlineData("""{ "links": { "privacyPolicy": "/privacy.html" } }""", "links.privacyPolicy")]
    [InlineData("""{ "links": { "kelmaroStore": null } }""", "links.kelmaroStore")]
    [InlineData("""{ "leaderboards": { "HighScorePluto": "CgkI" } }""", "leaderboards.HighScorePluto")]
    [InlineData("""{ "sound": { "volume": 1 } }""", "sound")]
    [InlineData("""{ "links": "https://example.org/" }""", "links")]
    public void A_bad_override_warns_once_naming_the_file_and_key_and_keeps_the_shipped_value(string json, string? key)
    {
        var overridePath = Write(json);

        var settings = GameSettingsLoader.Load(ShippedPath, overridePath, log);

        Assert.Equal(ShippedSettings.Values, settings);
        // Assert.Single fails on zero warnings as well as on two, and returns the one it found.
        var warning = Assert.Single(lines.Warnings);
        Assert.Contains(overridePath, warning);
        if (key is not null)
        {
            // The quotes make the match exact: a warning about 'links.privacyPolicy' would not
            // satisfy 'links'.
            Assert.Contains($"'{key}'", warning);
        }
    }

    [Fact]
    public void A_bad_key_does_not_cost_the_good_ones_beside_it()
    {
        // The timeout is refused and the marker beside it is taken, so values are judged one by
        // one once the file has parsed.
        var overridePath = Write("""{ "probe": { "timeoutSeconds": -3, "marker": "<title>" } }""");

        var settings = GameSettingsLoader.Load(ShippedPath, overridePath, log);

        Assert.Equal(ShippedSettings.Values with { ProbeMarker = "<title>" }, settings);
        Assert.Single(lines.Warnings);
    }

    /// <summary>
    /// Each row holds a label, an action that creates the entry, and the expected words. The
    /// actions take the path and folder as arguments because this static data cannot know the
    /// folder of the instance that will run the row. The size limit is inclusive: 1048576 bytes are
    /// read, 1048577 are refused.
    /// </summary>
    public static TheoryData<string, Action<string, string>, string?> Kinds => new()
    {
        // What stands at the override's path, and the words of its one warning (null: read, no warning).
        { "a FIFO", (path, _) => MakeFifo(path), "is not a regular file" },
        { "a link to /dev/zero", (path, _) => File.CreateSymbolicLink(path, "/dev/zero"), "is not a regular file" },
        { "a directory", (path, _) => Directory.CreateDirectory(path), "is not a regular file" },
        { "1 MB and a byte", (path, _) => File.WriteAllText(path, Padded(GameSettingsLoader.MaxFileBytes + 1)), "more than the 1048576 read" },
        { "exactly 1 MB", (path, _) => File.WriteAllText(path, Padded(GameSettingsLoader.MaxFileBytes)), null },
        { "a link to a regular file", (path, folder) => File.CreateSymbolicLink(path, WriteAt(Path.Combine(folder, "real.json"), Padded(100))), null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Only_a_regular_file_of_at_most_1_MB_is_read(string kind, Action<string, string> make, string? problem)
    {
        // The rows need mkfifo and /dev/zero, so on other systems each case returns here without
        // loading anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var overridePath = Path.Combine(folder, GameSettingsLoader.FileName);
        // Nothing may exist at the path yet, since creating a FIFO or a symbolic link fails on an
        // existing entry.
        make(overridePath, folder);

        // On a worker, so a read that blocks fails the test instead of hanging the run.
        var settings = await Task.Run(() => GameSettingsLoader.Load(ShippedPath, overridePath, log)).WaitAsync(TimeSpan.FromSeconds(30));

        if (problem is null)
        {
            Assert.Empty(lines.Lines);
            // The marker can only come from the override, so this proves the file was read and not
            // silently skipped.
            Assert.Equal(ShippedSettings.Values with { ProbeMarker = "<from the override>" }, settings);
        }
        else
        {
            Assert.Equal(ShippedSettings.Values, settings);
            var warning = Assert.Single(lines.Warnings);
            Assert.Contains(overridePath, warning);
            // Assert.True is used for its message, which shows the kind and the whole warning when
            // a row fails.
            Assert.True(warning.Contains(problem, StringComparison.Ordinal), $"{kind}: {warning}");
        }
    }

    /// <summary>
    /// Up to 20 problems get a line each. Beyond that, 19 are named and the 20th line counts the
    /// rest: 21 unknown keys end with "2 more", 50000 with "49981 more".
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 19)]
    [InlineData(20, 20)]
    [InlineData(21, 20)]
    [InlineData(50_000, 20)]
    public void A_file_costs_at_most_20_warnings_the_last_counting_the_rest(int unknownKeys, int warnings)
    {
        // Two keys give {"k0":1,"k1":1}; each is unknown to the loader and so counts as one
        // problem.
        var json = "{" + string.Join(",", Enumerable.Range(0, unknownKeys).Select(i => $"\"k{i}\":1")) + "}";
        var overridePath = Write(json);

        GameSettingsLoader.Load(ShippedPath, overridePath, log);

        Assert.Equal(warnings, lines.Warnings.Count());
        // Problems are reported in file order, so the first key is named even when the cap is
        // reached.
        Assert.Contains("'k0'", lines.Warnings.First());
        var last = lines.Warnings.Last();
        Assert.Contains(unknownKeys > 20 ? $"{unknownKeys - 19} more problems are not listed" : $"'k{unknownKeys - 1}'", last);
    }

    [Fact]
    public void A_missing_shipped_file_warns_and_the_defaults_apply()
    {
        var missing = Path.Combine(folder, "absent.json");

        // Neither path exists, yet just one warning is expected and it names the shipped file: an
        // absent override is normal and stays silent.
        var settings = GameSettingsLoader.Load(missing, Path.Combine(folder, "no-override.json"), log);

        Assert.Equal(new GameSettings(), settings);
        Assert.Contains(missing, Assert.Single(lines.Warnings));
    }

    /// <summary>
    /// XDG_CONFIG_HOME counts only when it is an absolute path; null, empty and relative values
    /// fall back to .config under HOME. With no home either, the path is null and there is no
    /// override to look for.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/ann", "/xdg/orbit-rally/orbit-rally.settings.json")]
    [InlineData(null, "/home/ann", "/home/ann/.config/orbit-rally/orbit-rally.settings.json")]
    [InlineData("", "/home/ann", "/home/ann/.config/orbit-rally/orbit-rally.settings.json")]
    [InlineData("relative/config", "/home/ann", "/home/ann/.config/orbit-rally/orbit-rally.settings.json")]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    public void The_override_lives_in_the_xdg_config_directory(string? configHome, string? home, string? expected)
    {
        // The environment comes in as a lookup function, so the result does not depend on the
        // variables of the machine running the tests.
        var folders = PlayerFolders.Resolve(null, DesktopSystem.Linux, name => name switch
        {
            "XDG_CONFIG_HOME" => configHome,
            "HOME" => home,
            _ => null,
        }, _ => "");
        var path = GameSettingsLoader.OverridePath(folders);

        Assert.Equal(expected, path);
    }

    /// <summary>A valid override that sets the probe marker, padded with blanks to exactly <paramref name="bytes"/> bytes.</summary>
    private static string Padded(int bytes)
    {
        // The text is plain ASCII and WriteAllText adds no byte order mark, so characters and
        // bytes count the same and the file size is exact. Blanks after the closing brace keep the
        // JSON valid. A size below the text's own length would throw.
        const string json = """{ "probe": { "marker": "<from the override>" } }""";
        return json + new string(' ', bytes - json.Length);
    }

    /// <summary>
    /// Returns the path so that the link's target can be written inside the call that creates the
    /// link.
    /// </summary>
    private static string WriteAt(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode can be read only after the process has ended. Asserting it stops the row at a
        // failed set-up, before a misleading result from the loader.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
