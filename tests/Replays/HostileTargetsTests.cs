/*
 * Runs the game as a process through GameProcess.RunHeadless and judges it by its exit code, its
 * output and its error lines. A test first puts files, links or a small full or read-only disk in
 * place, then starts the game and checks what is left on disk; where nothing may change, it
 * compares a Snapshot from before the run with one from after. The theory data is static and knows
 * no sandbox, so it holds a placeholder or functions that are given the test's folder. Export
 * tests fill a store with DataWithBests, and the locked case keeps its connection in a static
 * field until Release.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Tests.EndToEnd;
using OrbitRally.Tests.Persistence;
using OrbitRally.Tests.Reliability;

namespace OrbitRally.Tests.Replays;

/// <summary>
/// The real executable given stranger's replay files, export folders and recording paths, and
/// command lines a script gets wrong: each case ends with its exit code and one line saying why,
/// and nothing outside its target changes; the player's own profile is never touched.
/// </summary>
public sealed class HostileTargetsTests : IDisposable
{
    /// <summary>
    /// The exit code for a command line turned down before a session starts, which includes a
    /// recording folder that cannot be written.
    /// </summary>
    private const int BadArguments = 1;
    private const int Refused = 2;
    /// <summary>
    /// The exit code when the wanted files were not produced: a full or read-only disk, or a
    /// database the export could not read.
    /// </summary>
    private const int NotWritten = 7;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempDirectory sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Reading this creates the folder if it is missing and returns the same path each time. A test
    /// that compares the whole sandbox must read it before the first snapshot, or the new folder
    /// would count as a change.
    /// </summary>
    private string Work => Directory.CreateDirectory(sandbox.File("work")).FullName;

    // The game's per-user folders all lie in the sandbox, so whatever it would write there shows in the snapshot.
    private Dictionary<string, string?> Profile => new()
    {
        ["HOME"] = sandbox.File("home"),
        ["XDG_DATA_HOME"] = sandbox.File("home/data"),
        ["XDG_CONFIG_HOME"] = sandbox.File("home/config"),
        ["XDG_STATE_HOME"] = sandbox.File("home/state"),
    };

    /// <summary>
    /// Each row gives a label for failure messages, the arguments and a fragment of the expected
    /// error line. The text {work} stands for the test's own folder, whose path is not known when
    /// this static data is built.
    /// </summary>
    public static TheoryData<string, string[], string> CommandLines => new()
    {
        { "an empty replay path", ["--headless", "--replay", ""], "--replay needs a path" },
        { "a blank export folder", ["--export-replays", "  "], "--export-replays needs a path" },
        { "an empty recording path", ["--headless", "--bot", "--record", ""], "--record needs a path" },
        { "an empty data folder", ["--headless", "--bot", "--data-dir", ""], "--data-dir needs a path" },
        { "endless game seconds", ["--headless", "--bot", "--game-seconds", "1e400"], "--game-seconds takes more than 0 and at most 28800" },
        { "game seconds that are no number", ["--headless", "--bot", "--game-seconds", "NaN"], "--game-seconds takes more than 0" },
        { "game seconds past the bound", ["--headless", "--bot", "--game-seconds", "28801"], "at most 28800 seconds" },
        { "an endless quit-after", ["--headless", "--quit-after", "Infinity"], "--quit-after takes more than 0" },
        { "two billion meteors", ["--headless", "--bot", "--meteors", "2000000000"], "--meteors takes 0 to 1000" },
        { "a recording onto a folder", ["--headless", "--bot", "--record", "{work}"], "that is a folder" },
        { "a recording into a missing folder", ["--headless", "--bot", "--record", "{work}/missing/run.orrp"], "its folder does not exist" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_bad_command_line_is_refused_with_one_line_before_anything_starts(string what, string[] args, string line)
    {
        var work = Work;
        // The snapshot covers the whole sandbox, the profile folders included, so even an empty
        // settings folder or a log created by a refused start would fail the comparison.
        var before = Snapshot(sandbox.Path);

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, args.Select(a => a.Replace("{work}", work)).ToArray());

        // The exit code is checked first, with the error text in the message, so that a failure
        // shows what the game said and not just a wrong number.
        Assert.True(exit == BadArguments, $"{what}: exit {exit}\n{errors}");
        Assert.Equal("", output);
        // Assert.Single returns the only line, so a second line on the error stream, such as a
        // stack trace, fails here before the text is looked at.
        Assert.Contains(line, Assert.Single(Lines(errors)));
        Assert.Equal(before, Snapshot(sandbox.Path));
    }

    /// <summary>
    /// Each row makes its file only when the test runs and returns the path to give the game. The
    /// bomb packs 16 &lt;&lt; 20, or 16,777,216, zero bytes, four times the 4 MB limit in the
    /// message. The cut file keeps the first 400 bytes of a file written for the current version,
    /// so its damage is the reason for the refusal and not its version.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Replays => new()
    {
        { "a body that is no Brotli", dir => Write(dir, CraftedReplay.AroundPacked("not brotli"u8.ToArray())), "are not Brotli" },
        { "a decompression bomb", dir => Write(dir, CraftedReplay.AroundPacked(CraftedReplay.Pack(new byte[16 << 20]))), "unpacks to more than 4 MB" },
        { "fifty million frames claimed", dir => Write(dir, CraftedReplay.WithBody(CraftedReplay.Run(frameCount: 50_000_000))), "claims 50000000 frames" },
        { "a time scale of 3e38", dir => Write(dir, CraftedReplay.WithBody(CraftedReplay.Run(scale: 3e38f))), "time scale 3E+38" },
        { "a file cut in half", dir => Write(dir, ReplayFile.Write([ReplayFileTests.SampleRun()], GameVersion.Current)[..400]), "is damaged" },
        { "the zero device", _ => "/dev/zero", "is not a regular file" },
        { "a FIFO no one writes to", MakeFifo, "is not a regular file" },
        { "a folder", dir => dir, "is not a regular file" },
        { "a missing file", dir => Path.Combine(dir, "none.orrp"), "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_hostile_replay_is_refused_with_one_line_and_exit_code_2(string what, Func<string, string> make, string reason)
    {
        var work = Work;
        var file = make(work);
        // Taken after the file is made, so the crafted file itself is compared too: the game may
        // not alter, remove or add to it. Only the work folder is covered here, not the profile.
        var before = Snapshot(work);

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--headless", "--replay", file);

        Assert.True(exit == Refused, $"{what}: exit {exit}\n{errors}");
        Assert.Equal("", output);
        var line = Assert.Single(Lines(errors));
        Assert.StartsWith($"warning: The replay {file} ", line);
        Assert.Contains(reason, line);
        Assert.Equal(before, Snapshot(work));
    }

    [Fact]
    public void An_export_writes_each_best_to_a_file_of_its_own_and_replaces_a_link_at_the_target_without_following_it()
    {
        // The two extra scene names differ by just a space. File names made by dropping spaces
        // would collide, and one best would overwrite the other.
        var data = DataWithBests(("MysteryPlanet", 5f), ("Mystery Planet", 6f));
        var export = Directory.CreateDirectory(Path.Combine(Work, "kept")).FullName;
        var victim = Path.Combine(Work, "victim.txt");
        File.WriteAllText(victim, "not a replay");
        // The link sits at the very name Earth's best is exported to. A plain write to that path
        // would go through the link and overwrite the victim.
        File.CreateSymbolicLink(Path.Combine(export, "Earth-best.orrp"), victim);

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--export-replays", export, "--data-dir", data);

        Assert.True(exit == 0, $"exit {exit}\n{errors}");
        Assert.Equal("not a replay", File.ReadAllText(victim));
        var earth = new FileInfo(Path.Combine(export, "Earth-best.orrp"));
        // LinkTarget is null only for an entry that is no link, so the export put a regular file
        // in the link's place. The next check shows it holds the stored bytes unchanged.
        Assert.Null(earth.LinkTarget);
        Assert.Equal(EarthBest, File.ReadAllBytes(earth.FullName));
        var files = Directory.GetFiles(export).Select(Path.GetFileName).Order().ToList();
        // Three files for three bests, Earth's and the two extra scenes', prove that no name was
        // used twice. The output has one line for each.
        Assert.Equal(3, files.Count);
        Assert.Equal(3, Lines(output).Count);
        Assert.All(files, f => Assert.EndsWith("-best.orrp", f));
        Assert.DoesNotContain(files, f => f!.Contains("unknown"));
    }

    /// <summary>
    /// Each action ruins the store in a data folder that DataWithBests has already filled and
    /// closed.
    /// </summary>
    public static TheoryData<string, Action<string>> UnusableDatabases => new()
    {
        { "random bytes", dir => File.WriteAllBytes(Path.Combine(dir, GameStore.FileName), RandomNumberGenerator.GetBytes(64 * 1024)) },

        // What the game reads to play on beside another program's lock may be half written: an export copies out nothing of it.
        { "a file held locked by another program", HoldLocked },
    };

    [Theory]
    [MemberData(nameof(UnusableDatabases))]
    public void An_export_from_a_database_it_cannot_read_fails_with_one_line_and_writes_nothing(string what, Action<string> spoil)
    {
        var data = DataWithBests();
        spoil(data);
        var export = Path.Combine(Work, "kept");
        // The snapshot is taken after the spoiling, and in the locked case while the lock is held,
        // so both snapshots see the store in the same state.
        var before = Snapshot(data, except: ["game.log", "orbit-rally.lock"]);

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--export-replays", export, "--data-dir", data);

        // The game's log and its lock are kept in the data folder too: every start writes them.
        var after = Snapshot(data, except: ["game.log", "orbit-rally.lock"]);
        // Released after the second snapshot, so that file changes made by closing the connection
        // are not blamed on the game, and before the assertions, so that a failing one does not
        // leave the database locked.
        Release();

        Assert.True(exit == NotWritten, $"{what}: exit {exit}\n{errors}");
        Assert.Equal("", output);
        Assert.StartsWith("warning: No replays were exported: the preferences database", Assert.Single(Lines(errors)));
        // The export folder did not exist before the run, and a failed export may not even create
        // it.
        Assert.False(Directory.Exists(export), what);
        Assert.Equal(before, after);
    }

    [TmpfsFact]
    public void An_export_onto_a_full_disk_fails_with_one_line_and_leaves_the_earlier_export_whole()
    {
        var data = DataWithBests();
        using var disk = new SmallTmpfs(256);
        var earlier = disk.File("Earth-best.orrp");
        // The earlier export has to be written before Fill, while there is still room for it. Its
        // three bytes are no replay, so any replacement would show.
        File.WriteAllBytes(earlier, [1, 2, 3]);
        disk.Fill();

        var (exit, _, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--export-replays", disk.Path, "--data-dir", data);

        Assert.True(exit == NotWritten, $"exit {exit}\n{errors}");
        Assert.Contains($"{earlier} No space left on device", Assert.Single(Lines(errors)));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(earlier));
        // A failed write may not leave its temporary file behind on the disk that is already full.
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(".part"));
    }

    [TmpfsFact]
    public void An_export_into_a_read_only_folder_fails_with_one_line()
    {
        var data = DataWithBests();
        using var disk = new SmallTmpfs(256);
        disk.MakeReadOnly();

        var (exit, _, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--export-replays", disk.Path, "--data-dir", data);

        Assert.True(exit == NotWritten, $"exit {exit}\n{errors}");
        Assert.Contains("Read-only file system", Assert.Single(Lines(errors)));
    }

    [Fact]
    public void A_recording_replaces_links_at_its_path_and_beside_it_without_following_either()
    {
        var work = Work;
        var target = Path.Combine(work, "run.orrp");
        var victims = new[] { Path.Combine(work, "victim-a.txt"), Path.Combine(work, "victim-b.txt") };
        foreach (var victim in victims)
        {
            File.WriteAllText(victim, "not a replay");
        }

        File.CreateSymbolicLink(target, victims[0]);
        // A second link waits at the recording's path with .part added, so a recording that wrote
        // to that name through the link would overwrite the second victim.
        File.CreateSymbolicLink(target + ".part", victims[1]);

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--headless", "--bot", "--game-seconds", "5", "--record", target);

        Assert.True(exit == 0, $"exit {exit}\n{errors}");
        Assert.Contains("\"runs\"", output);
        Assert.All(victims, v => Assert.Equal("not a replay", File.ReadAllText(v)));
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.NotEmpty(ReplayFile.Load(target, GameVersion.Current));
        // The link beside the recording is still there and still leads to the second victim: it
        // was neither followed nor removed.
        Assert.Equal(victims[1], new FileInfo(target + ".part").LinkTarget);
        // Two victims, the recording and the .part link make four entries, so no other temporary
        // file remains.
        Assert.Equal(4, Directory.GetFileSystemEntries(work).Length);
    }

    [TmpfsFact]
    public void A_recording_onto_a_full_disk_fails_with_one_line_after_the_summary_and_leaves_no_part_behind()
    {
        using var disk = new SmallTmpfs(128);
        var target = disk.File("run.orrp");
        File.WriteAllBytes(target, [4, 5, 6]);
        // Fill returns the path of the file that takes up the space, which the last check needs to
        // tell it from a leftover.
        var filler = disk.Fill();

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--headless", "--bot", "--game-seconds", "30", "--record", target);

        Assert.True(exit == NotWritten, $"exit {exit}\n{errors}");
        Assert.Contains("\"runs\"", output);
        // The predicate picks out the write failure, so other lines on the error stream are
        // allowed here. The summary is still printed, because the session was played before the
        // write failed.
        Assert.Contains("No space left on device", Assert.Single(Lines(errors), l => l.Contains("could not be written")));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(target));
        // The entries are sorted before the comparison, so the filler's name has to sort ahead of
        // run.orrp.
        Assert.Equal(new[] { filler, target }, Directory.GetFileSystemEntries(disk.Path).Order().ToArray());
    }

    [TmpfsFact]
    public void A_recording_into_a_read_only_folder_is_refused_before_the_session_starts()
    {
        using var disk = new SmallTmpfs(128);
        disk.MakeReadOnly();

        var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, Profile, "--headless", "--bot", "--record", disk.File("run.orrp"));

        // The same read-only disk gives an export NotWritten, but a recording is turned down as a
        // bad argument, before any game time is spent on a run that could not be kept.
        Assert.True(exit == BadArguments, $"exit {exit}\n{errors}");
        Assert.Equal("", output);
        Assert.Contains("its folder cannot be written", Assert.Single(Lines(errors)));
    }

    /// <summary>
    /// The same array is put in the store and compared with the exported file, so the export has to
    /// copy the bytes as they are.
    /// </summary>
    private static readonly byte[] EarthBest = ReplayFile.Write([new RunReplay(Planets.Earth.SceneName, 3, 9)], GameVersion.Current);

    /// <summary>
    /// Static because HoldLocked is called from static theory data. It stays null in the case that
    /// takes no lock.
    /// </summary>
    private static SqliteConnection? holder;

    // A data directory whose store keeps Earth's best and, as rows of another version would, bests of scenes this version lacks.
    private string DataWithBests(params (string Scene, float Distance)[] others)
    {
        var data = Directory.CreateDirectory(sandbox.File("data")).FullName;
        // Disposed when the method returns, so the store is closed before a test spoils it or the
        // game opens it.
        using var store = GameStore.Open(data, new DebugLog());
        store.BestReplays.Keep(Planets.Earth.SceneName, 40f, EarthBest);
        foreach (var (scene, distance) in others)
        {
            // The bytes name Earth and an older version, while the row is kept under the other
            // scene, so the export has to name the file after the row.
            store.BestReplays.Keep(scene, distance, ReplayFile.Write([new RunReplay(Planets.Earth.SceneName, 0, 1)], "0.0.1-older"));
        }

        return data;
    }

    private static void HoldLocked(string data)
    {
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // could keep its handle, and with it the lock, after Release.
        holder = new SqliteConnection($"Data Source={Path.Combine(data, GameStore.FileName)};Pooling=False");
        holder.Open();
        using var command = holder.CreateCommand();
        // BEGIN EXCLUSIVE takes the lock at once instead of at the first write. The transaction is
        // never committed, so the lock lasts until the connection is disposed.
        command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM best_replay;";
        command.ExecuteScalar();
    }

    private static void Release()
    {
        holder?.Dispose();
        holder = null;
    }

    private static string Write(string directory, byte[] bytes)
    {
        var file = Path.Combine(directory, "crafted.orrp");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    private static string MakeFifo(string directory)
    {
        var fifo = Path.Combine(directory, "pipe.orrp");
        using var mkfifo = Process.Start("mkfifo", [fifo])!;
        // Waits for the command to end, so the pipe exists before the snapshot is taken and the
        // game is given its path.
        mkfifo.WaitForExit();
        return fifo;
    }

    /// <summary>
    /// Blank lines and surrounding white space are dropped, so a message with a trailing line break
    /// still counts as one line.
    /// </summary>
    private static List<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    // Every entry under the folder, with where a link leads and a file's length and last change (a FIFO is never opened).
    private static string Snapshot(string root, string[]? except = null) => string.Join("\n", Directory
        .EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
        .Where(path => except?.Contains(Path.GetFileName(path)) != true)
        .Order()
        .Select(path => new FileInfo(path) switch
        {
            { LinkTarget: { } link } => $"{path} -> {link}",
            { Attributes: var a } when a.HasFlag(FileAttributes.Directory) => $"{path}/",
            var file => $"{path} {file.Length} {file.LastWriteTimeUtc.Ticks}",
        }));
}
