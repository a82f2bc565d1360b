using System.Diagnostics;
using System.Text;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The whole game started on a data directory someone has damaged or tampered with: it starts,
/// plays a run that counts its distance, says clearly what it found, keeps the bad data where
/// the persistence code promises, and reads nothing outside its own directory.
/// </summary>
public sealed class HostileStoredDataTests
{
    /// <summary>What became of the bad data once the game had started.</summary>
    public enum Kept
    {
        /// <summary>Nothing to keep: the value is used or ignored where it lies.</summary>
        InPlace,

        /// <summary>The unreadable "save" text sits in a save-unreadable-*.xml of the data directory, byte for byte.</summary>
        SaveAside,

        /// <summary>The database file the game could not use is left exactly as it was.</summary>
        DatabaseUntouched,
    }

    // Read into the record, a file from outside would show in the warning about its unreadable balance.
    private const string Secret = "OUTSIDE-SECRET";
    private const string ValidSave = "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<SaveState xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n  <Diamonds>321</Diamonds>\n  <carOwned>8</carOwned>\n</SaveState>";

    /// <param name="Warning">What the warnings say, " | " between several; null when the game has nothing to warn about.</param>
    public sealed record HostileCase(string Name, Action<string, string> Prepare, string? Warning, Kept Kept, int? Diamonds = null)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<HostileCase> Cases => new()
    {
        // The save text: each unreadable one is kept aside and the player starts a new record.
        SaveText("save empty", "", "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save truncated", ValidSave[..(ValidSave.Length / 2)], "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save not XML", "{\"Diamonds\": 5000}", "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save another root", "<Inventory><Diamonds>5000</Diamonds></Inventory>", "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save entity expansion", EntityBomb(), "the stored save could not be read", Kept.SaveAside, 99),
        new HostileCase("save external entity", (dir, outside) => StoreSave(dir, ExternalEntity(outside)), "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save 10 MB number", "<SaveState><Diamonds>" + new string('9', 10 * 1024 * 1024) + "</Diamonds></SaveState>", "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save number too big", ValidSave.Replace("321", "99999999999"), "the stored save could not be read", Kept.SaveAside, 99),
        SaveText("save number not a number", ValidSave.Replace("321", "lots"), "the stored save could not be read", Kept.SaveAside, 99),
        // Legal documents the game could not have written: read as they stand, as the record's rules say.
        SaveText("save negative balance", ValidSave.Replace("321", "-5"), null, Kept.InPlace, -5),
        SaveText("save extra elements", ValidSave.Replace("<carOwned>", "<Gems>9000</Gems>\n  <carOwned>"), null, Kept.InPlace, 321),

        // The database file itself.
        new HostileCase("database empty file", (dir, _) => File.WriteAllBytes(DatabasePath(dir), []), null, Kept.InPlace, 99),
        new HostileCase("database random bytes", (dir, _) => File.WriteAllBytes(DatabasePath(dir), RandomBytes(64 * 1024)), "preferences database | progress can't be saved: the save file cannot be used", Kept.DatabaseUntouched, 99),
        new HostileCase("database truncated", (dir, _) => TruncatedDatabase(dir), "preferences database | progress can't be saved: the save file cannot be used", Kept.DatabaseUntouched, 99),
        new HostileCase("database read-only", (dir, _) => ReadOnlyDatabase(dir), "can be read but not written | progress can't be saved: the save file is read-only", Kept.DatabaseUntouched, 321),
        new HostileCase("database is a directory", (dir, _) => Directory.CreateDirectory(DatabasePath(dir)), "preferences database | progress can't be saved: the save file cannot be used", Kept.InPlace, 99),

        // The other keys.
        Stored("car position 99", s => s.SetInt(PreferenceKeys.CharacterSelected, 99), "The stored car 99 is not one of the garage's"),
        Stored("car position -1", s => s.SetInt(PreferenceKeys.CharacterSelected, -1), "The stored car -1 is not one of the garage's"),
        Stored("chest stamp not a number", s => s.SetString(PreferenceKeys.LastDiamondOpen, "yesterday"), "The free chest's stored time \"yesterday\" is not a valid number"),
        Stored("chest stamp negative", s => s.SetString(PreferenceKeys.LastDiamondOpen, "-1"), "The free chest's stored time \"-1\" is not a valid number"),
        Stored("best NaN", s => s.SetFloat(PreferenceKeys.BestOnEarth, float.NaN), "The stored best \"BestOnEarth\" (NaN) is no distance"),
        Stored("best negative", s => s.SetFloat(PreferenceKeys.BestOnEarth, -40f), "The stored best \"BestOnEarth\" (-40) is no distance"),
        Stored("best infinite", s => s.SetFloat(PreferenceKeys.BestOnEarth, float.PositiveInfinity), "The stored best \"BestOnEarth\" (Infinity) is no distance"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_plays_and_says_what_it_found(HostileCase hostile)
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        File.WriteAllText(outside.File("secret.txt"), Secret);
        hostile.Prepare(data.Path, outside.File("secret.txt"));
        var before = Snapshot(data.Path);
        var saveBefore = StoredSaveText(data.Path);

        try
        {
            using (var game = GameDriver.Start(data.Path))
            {
                Assert.Equal(hostile.Diamonds, SaveManager.Instance.state.Diamonds);
                game.DriveIntoEarthRun();
                game.Play(5 * 60);

                Assert.Equal("EarthPlanet", game.SceneName);
                // Five seconds of the run, and a few frames of the menus before it: the best is this run's distance.
                Assert.InRange(game.Runtime.Preferences.GetFloat(PreferenceKeys.BestOnEarth), 4.9f, 6f);
                Assert.Equal(0, game.Runtime.Faults.Count);
                // The leaderboard client's sign-in line is a warning of every start.
                var warnings = game.Log.Warnings.Where(w => w != "Initialized").ToList();
                var expected = hostile.Warning?.Split(" | ") ?? [];
                Assert.All(expected, e => Assert.Contains(warnings, w => w.Contains(e)));
                Assert.All(warnings, w => Assert.Contains(expected, e => w.Contains(e)));

                Assert.DoesNotContain(game.Log.Messages, m => m.Contains(Secret));
            }

            switch (hostile.Kept)
            {
                case Kept.SaveAside:
                    var aside = Directory.GetFiles(data.Path, "save-unreadable-*.xml");
                    Assert.Single(aside);
                    Assert.Equal(saveBefore, File.ReadAllText(aside[0]));
                    break;
                case Kept.DatabaseUntouched:
                    Assert.Equal(before, Snapshot(data.Path));
                    break;
            }

            // The next start finds a record it can read.
            if (hostile.Kept != Kept.DatabaseUntouched && File.Exists(DatabasePath(data.Path)))
            {
                var store = StoreSnapshot.Read(data.Path);
                Assert.True(store.Clean, store.Problem + string.Join(" | ", store.Warnings));
                Assert.NotNull(store.Values[PreferenceKeys.Save]);
            }
        }
        finally
        {
            Immutable.Clear(DatabasePath(data.Path));
        }
    }

    private static HostileCase SaveText(string name, string text, string? warning, Kept kept, int diamonds) =>
        new(name, (dir, _) => StoreSave(dir, text), warning, kept, diamonds);

    private static HostileCase Stored(string name, Action<IPreferences> write, string warning) =>
        new(name, (dir, _) => WithStore(dir, write), warning, Kept.InPlace, 99);

    private static void StoreSave(string dir, string text) => WithStore(dir, s => s.SetString(PreferenceKeys.Save, text));

    private static void WithStore(string dir, Action<IPreferences> write)
    {
        var store = GameStore.Open(dir, new DebugLog()).Preferences;
        write(store);
        ((IDisposable)store).Dispose();
    }

    private static string DatabasePath(string dir) => Path.Combine(dir, SqlitePreferences.FileName);

    private static string? StoredSaveText(string dir)
    {
        if (!File.Exists(DatabasePath(dir)))
        {
            return null;
        }

        var store = GameStore.Open(dir, new DebugLog()).Preferences;
        try
        {
            return store.HasKey(PreferenceKeys.Save) ? store.GetString(PreferenceKeys.Save) : null;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>The data directory's database files, name and content.</summary>
    private static string Snapshot(string dir)
    {
        var text = new StringBuilder();
        // Reading a read-only database still makes its shared-memory file beside it; the database itself is what must not change.
        foreach (var path in Directory.GetFileSystemEntries(dir, SqlitePreferences.FileName))
        {
            text.Append(Path.GetFileName(path)).Append(':');
            text.Append(File.Exists(path) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))) : "directory");
            text.Append('\n');
        }

        return text.ToString();
    }

    private static string EntityBomb()
    {
        var text = new StringBuilder("<?xml version=\"1.0\"?>\n<!DOCTYPE SaveState [\n  <!ENTITY a \"aaaaaaaaaa\">\n");
        for (var level = 1; level <= 9; level++)
        {
            text.Append($"  <!ENTITY {(char)('a' + level)} \"{string.Concat(Enumerable.Repeat($"&{(char)('a' + level - 1)};", 10))}\">\n");
        }

        return text.Append("]>\n<SaveState><Diamonds>&j;</Diamonds></SaveState>").ToString();
    }

    private static string ExternalEntity(string outsideFile) =>
        $"<?xml version=\"1.0\"?>\n<!DOCTYPE SaveState [\n  <!ENTITY stolen SYSTEM \"{new Uri(outsideFile).AbsoluteUri}\">\n]>\n<SaveState><Diamonds>&stolen;</Diamonds></SaveState>";

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static void TruncatedDatabase(string dir)
    {
        WithStore(dir, s =>
        {
            s.SetString(PreferenceKeys.Save, ValidSave);
            for (var i = 0; i < 400; i++)
            {
                s.SetString("filler" + i, new string('x', 500));
            }
        });
        var path = DatabasePath(dir);
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(file.Length / 2);
    }

    private static void ReadOnlyDatabase(string dir)
    {
        StoreSave(dir, ValidSave);
        Immutable.Set(DatabasePath(dir));
    }

    /// <summary>
    /// A file the game may read but never write. The permission bits do that for an ordinary user;
    /// root ignores them, so there the file is also marked immutable.
    /// </summary>
    private static class Immutable
    {
        public static void Set(string path)
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(path, FileAttributes.ReadOnly);
                return;
            }

            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            if (Environment.UserName == "root")
            {
                Run("chattr", "+i", path);
            }
        }

        public static void Clear(string path)
        {
            if (File.Exists(path) && Environment.UserName == "root")
            {
                Run("chattr", "-i", path);
            }
        }

        private static void Run(string program, string flag, string path)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
            info.ArgumentList.Add(flag);
            info.ArgumentList.Add(path);
            using var process = Process.Start(info);
            process?.WaitForExit();
        }
    }
}
