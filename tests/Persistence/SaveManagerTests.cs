/*
 * Tests how SaveManager loads, changes, saves and resets the player's record, and what it does
 * with text it can't read. Constructing a SaveRuntime stands for starting the game, so two of them
 * over the same store make a restart. The store and the recovery folder are new for each test, but
 * the recovery path, the current manager and its Instance are reached through static members. The
 * constructor therefore sets the recovery path and Dispose clears it, and tests read
 * SaveRuntime.Manager after the start they mean.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// Compared with the logged line as it stands, so the spelling here must match the game's.
    /// </summary>
    private const string NewRecordLine = "no save file found, creating neew one";
    /// <summary>
    /// The stored form of a default record, which holds 99 diamonds and no cars. Tests compare it
    /// with the store to tell whether a new record was written or a change was left unsaved.
    /// </summary>
    private static readonly string FreshDocument = Helper.Serialize(new SaveState());

    private readonly MemoryPreferences store = new();
    private readonly TempDirectory recovery = new();

    public SaveManagerTests() => SaveManager.RecoveryDirectory = recovery.Path;

    /// <summary>
    /// Each case pairs a name with text that must not load as a record. 99999999999 is past the int
    /// limit of 2147483647. In the expansion case b is ten times a and c ten times b, so &amp;c;
    /// stands for 1,000 characters. The entity cases would yield a number if entities were
    /// expanded.
    /// </summary>
    public static TheoryData<string, string> UnreadableTexts => new()
    {
        { "empty", "" },
        { "truncated", FreshDocument[..(FreshDocument.Length / 2)] },
        { "other root", "<Inventory><Diamonds>5</Diamonds></Inventory>" },
        { "root in a namespace", "<SaveState xmlns=\"urn:other\"><Diamonds>5</Diamonds></SaveState>" },
        { "nil root", "<SaveState xsi:nil=\"true\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" />" },
        { "number too large", "<SaveState><Diamonds>99999999999</Diamonds></SaveState>" },
        { "garbage", "\u0001\u00ffdiamonds=500;cars=all" },
        {
            "entity expansion",
            "<?xml version=\"1.0\"?><!DOCTYPE SaveState [<!ENTITY a \"1234567890\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">" +
            "<!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><SaveState><Diamonds>&c;</Diamonds></SaveState>"
        },
        { "internal entity", "<!DOCTYPE SaveState [<!ENTITY x \"5000\">]><SaveState><Diamonds>&x;</Diamonds></SaveState>" },
        { "external entity", $"<!DOCTYPE SaveState [<!ENTITY x SYSTEM \"{EntityFile()}\">]><SaveState><Diamonds>&x;</Diamonds></SaveState>" },
    };

    // A file that would hand out 5000 diamonds if the reader ever followed an external entity.
    private static string EntityFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "orbit-rally-tests", "entity-5000.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The file really exists, so a new record in that case can't be put down to a missing
        // file.
        File.WriteAllText(path, "5000");
        return new Uri(path).AbsoluteUri;
    }

    public void Dispose()
    {
        // Cleared before the folder is deleted, so the static path does not outlive the folder it
        // names.
        SaveManager.RecoveryDirectory = null;
        recovery.Dispose();
    }

    [Fact]
    public void First_start_on_an_empty_store_stores_a_new_record_and_says_so()
    {
        var game = new SaveRuntime(store);

        Assert.Equal((99, 0), (SaveRuntime.Manager.state.Diamonds, SaveRuntime.Manager.state.carOwned));
        Assert.Equal(FreshDocument, store.GetString(PreferenceKeys.Save));
        Assert.Equal(new[] { (LogLevel.Ordinary, NewRecordLine) }, game.Log.Lines);
    }

    [Fact]
    public void The_manager_loads_the_stored_record_quietly_and_outlives_scene_changes()
    {
        store.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = 7, carOwned = 5 }));
        var game = new SaveRuntime(store);
        var manager = SaveRuntime.Manager;

        game.Runtime.Scenes.LoadScene("Other");
        game.Runtime.StepFrames(2);

        Assert.Equal("Other", game.Runtime.Scenes.ActiveScene.Name);
        Assert.True(manager.IsAlive);
        Assert.Same(manager, game.Runtime.FindFirst<SaveManager>());
        Assert.Equal((7, 5), (manager.state.Diamonds, manager.state.carOwned));
        // Loading a stored record logs nothing; the new-record line would mean the stored text had
        // been passed over.
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void A_second_manager_takes_over_with_the_same_record()
    {
        var game = new SaveRuntime(store);
        var first = SaveRuntime.Manager;
        // 99 + 1 is saved before the scene loads again. The second manager must then hold 100,
        // where a new record would hold 99.
        first.state.Diamonds += 1;
        first.Save();

        game.Runtime.Scenes.LoadScene("Boot");
        game.Runtime.StepFrames(1);

        Assert.NotSame(first, SaveManager.Instance);
        Assert.True(first.IsAlive);
        Assert.Equal(100, SaveManager.Instance.state.Diamonds);
    }

    /// <summary>
    /// An exact balance is enough: 799 - 799 leaves 0, while 798 is one short and changes nothing.
    /// Car 3 is bit 3, hence carOwned 8.
    /// </summary>
    [Theory]
    [InlineData(799, 799, true, 0, 8)]
    [InlineData(798, 799, false, 798, 0)]
    [InlineData(1000, 0, true, 1000, 8)]
    public void BuyCar_pays_when_the_balance_reaches_the_price(int balance, int cost, bool bought, int diamondsAfter, int carOwnedAfter)
    {
        store.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = balance }));
        _ = new SaveRuntime(store);
        var storedBefore = store.GetString(PreferenceKeys.Save);

        Assert.Equal(bought, SaveRuntime.Manager.BuyCar(3, cost));

        Assert.Equal((diamondsAfter, carOwnedAfter), (SaveRuntime.Manager.state.Diamonds, SaveRuntime.Manager.state.carOwned));
        // A purchase is saved at once, and a refused one leaves the stored text as it was.
        var expectedStored = bought ? Helper.Serialize(new SaveState { Diamonds = diamondsAfter, carOwned = carOwnedAfter }) : storedBefore;
        Assert.Equal(expectedStored, store.GetString(PreferenceKeys.Save));
    }

    /// <summary>
    /// C# uses the low five bits of an int's shift count, so 35 tests bit 3 and 32 tests bit 0.
    /// Index -1 gives bit 31, the sign bit, which alone makes int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(8, 3, true)]
    [InlineData(8, 35, true)]
    [InlineData(8, 4, false)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, 30, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 32, true)]
    public void IsCarOwned_tests_the_bit_of_the_index_modulo_32(int carOwned, int index, bool owned)
    {
        store.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { carOwned = carOwned }));
        _ = new SaveRuntime(store);

        Assert.Equal(owned, SaveRuntime.Manager.IsCarOwned(index));
    }

    [Theory]
    [InlineData(35, 8)]
    [InlineData(-1, int.MinValue)]
    [InlineData(14, 1 << 14)]
    public void Unlockcar_sets_the_bit_of_the_index_modulo_32_in_memory_only_and_again_keeps_it(int index, int carOwnedAfter)
    {
        _ = new SaveRuntime(store);

        SaveRuntime.Manager.Unlockcar(index);
        // The second call must keep the bit set; toggling would clear it, and adding would carry
        // into the next bit.
        SaveRuntime.Manager.Unlockcar(index);

        Assert.Equal(carOwnedAfter, SaveRuntime.Manager.state.carOwned);
        Assert.Equal(FreshDocument, store.GetString(PreferenceKeys.Save));
    }

    [Fact]
    public void A_restart_keeps_a_bought_car_but_loses_an_unlock_that_was_never_saved()
    {
        _ = new SaveRuntime(store);
        // The purchase leaves 99 - 49 = 50 and saves. The unlock has to come after it, because a
        // later purchase would save the unlocked bit along with its own.
        SaveRuntime.Manager.BuyCar(2, 49);
        SaveRuntime.Manager.Unlockcar(5);

        _ = new SaveRuntime(store);

        Assert.Equal((50, 1 << 2), (SaveRuntime.Manager.state.Diamonds, SaveRuntime.Manager.state.carOwned));
    }

    [Fact]
    public void ResetSave_empties_the_store_but_keeps_the_record_in_memory_for_the_next_save()
    {
        store.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = 250, carOwned = 6 }));
        store.SetFloat(PreferenceKeys.BestOnEarth, 80f);
        store.SetInt(PreferenceKeys.CharacterSelected, 4);
        store.SetString(PreferenceKeys.LastDiamondOpen, "638000000000000000");
        // Started before the reset, so the manager already holds 250 diamonds and cars 6 in memory
        // when the store is emptied.
        _ = new SaveRuntime(store);

        SaveRuntime.Manager.ResetSave();

        Assert.False(store.HasKey(PreferenceKeys.Save) || store.HasKey(PreferenceKeys.BestOnEarth) ||
                     store.HasKey(PreferenceKeys.CharacterSelected) || store.HasKey(PreferenceKeys.LastDiamondOpen));
        Assert.Equal(250, SaveRuntime.Manager.state.Diamonds);

        SaveManager.Instance.state.Diamonds += 1;
        // Save writes the whole record from memory, so the reset diamonds and cars return to the
        // store, with 250 + 1 = 251.
        SaveManager.Instance.Save();

        Assert.Equal(Helper.Serialize(new SaveState { Diamonds = 251, carOwned = 6 }), store.GetString(PreferenceKeys.Save));
    }

    [Fact]
    public void A_restart_right_after_ResetSave_begins_with_a_new_record()
    {
        store.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = 250, carOwned = 6 }));
        _ = new SaveRuntime(store);
        SaveRuntime.Manager.ResetSave();

        // Unlike a save from the running manager, a restart finds the store empty and so begins at
        // 99 diamonds.
        var game = new SaveRuntime(store);

        Assert.Equal((99, 0), (SaveRuntime.Manager.state.Diamonds, SaveRuntime.Manager.state.carOwned));
        Assert.Contains(NewRecordLine, game.Log.Messages);
    }

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_record_is_kept_aside_and_replaced_by_a_new_one(string name, string text)
    {
        _ = name; // names the case in the test list
        store.SetString(PreferenceKeys.Save, text);

        var game = new SaveRuntime(store);

        Assert.Equal((99, 0), (SaveRuntime.Manager.state.Diamonds, SaveRuntime.Manager.state.carOwned));
        Assert.Equal(FreshDocument, store.GetString(PreferenceKeys.Save));
        var warning = Assert.Single(game.Log.Warnings);
        // Expects one file in this test's own recovery folder, and the warning must give its path
        // so that the player can find it.
        var keptFile = Assert.Single(Directory.GetFiles(recovery.Path, "save-unreadable-*.xml"));
        Assert.Contains(keptFile, warning);
        // The kept copy must match the text exactly, control characters included, since the store
        // now holds the new record in its place.
        Assert.Equal(text, File.ReadAllText(keptFile));
        Assert.Contains(NewRecordLine, game.Log.Messages);
    }

    [Fact]
    public void Each_unreadable_record_gets_its_own_file()
    {
        store.SetString(PreferenceKeys.Save, "broken one");
        _ = new SaveRuntime(store);
        // The first start has replaced the broken text with a new record, so the second one is put
        // in before the next start.
        store.SetString(PreferenceKeys.Save, "broken two");
        _ = new SaveRuntime(store);

        // Directory.GetFiles promises no order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(recovery.Path, "save-unreadable-*.xml").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "broken one", "broken two" }, kept);
    }

    [Fact]
    public void A_warning_quotes_only_the_first_200_characters_of_an_unreadable_record_on_one_line()
    {
        SaveManager.RecoveryDirectory = null;
        // The opening "<SaveState>\n<Diamonds>" is 22 characters, the line break counting as one,
        // so 178 sevens complete the quoted 200. The whole text is 22 + 3000 + 12 + 5000 = 8034
        // characters.
        var text = "<SaveState>\n<Diamonds>" + new string('7', 3000) + "x</Diamonds>" + new string('z', 5000);
        store.SetString(PreferenceKeys.Save, text);

        var game = new SaveRuntime(store);

        var warning = Assert.Single(game.Log.Warnings);
        Assert.Contains("it began: <SaveState>\\n<Diamonds>" + new string('7', 200 - 22) + $"… ({text.Length} characters in all)", warning);
        Assert.DoesNotContain('\n', warning);
        // The upper bound lies far below 8034, so a warning that carried the whole text would
        // fail.
        Assert.InRange(warning.Length, 200, 1000);
    }

    [Fact]
    public void Without_a_place_to_keep_it_the_unreadable_record_goes_into_the_warning()
    {
        SaveManager.RecoveryDirectory = null;
        store.SetString(PreferenceKeys.Save, "<SaveState><Diamonds>12");

        var game = new SaveRuntime(store);

        // At 23 characters the text is under the 200 limit, so the warning holds all of it.
        Assert.Contains("<SaveState><Diamonds>12", Assert.Single(game.Log.Warnings));
        Assert.Equal(FreshDocument, store.GetString(PreferenceKeys.Save));
    }
}
