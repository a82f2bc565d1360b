/*
 * Checks the text SaveRecordText produces against the one Helper serializes. The theory compares
 * both for boundary values and reads the text back into a SaveState. The fact measures the
 * allocations of a hundred saves, first through a memory store and then through a database store,
 * which is flushed, disposed and reopened so that its last record is read from the file.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

/// <summary>
/// The save record written into kept buffers: the very text the XML serializer writes, stored
/// without a byte of garbage a save, in memory and in the game's database alike.
/// </summary>
public sealed class SaveRecordTextTests
{
    [Theory]
    [InlineData(99, 0)]
    [InlineData(0, 1)]
    [InlineData(-1, -1)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(1234567, -5)]
    public void The_text_is_the_serializers_to_the_character(int diamonds, int cars)
    {
        var state = new SaveState { Diamonds = diamonds, carOwned = cars };
        var text = new SaveRecordText();

        Assert.True(text.Writes);
        Assert.Equal(Helper.Serialize(state), text.Write(state).ToString());
        var read = Helper.Deserialize<SaveState>(text.Write(state).ToString());
        Assert.Equal((diamonds, cars), (read.Diamonds, read.carOwned));
    }

    [Fact]
    public void Saving_over_and_over_allocates_nothing_and_the_store_holds_the_last_text()
    {
        var directory = Directory.CreateTempSubdirectory("orbit-rally-save-text-");
        try
        {
            var store = GameStore.Open(directory.FullName, new DebugLog());
            foreach (var preferences in new IPreferences[] { new MemoryPreferences(), store.Preferences })
            {
                var text = new SaveRecordText();
                var state = new SaveState();
                // Two saves come before the measuring so that first-use costs fall outside it. The
                // second has a seven-digit count, longer than the loop's largest, 99 * 7919 =
                // 783981.
                preferences.SetText(PreferenceKeys.Save, text.Write(state));
                state.Diamonds = 1_000_000;
                preferences.SetText(PreferenceKeys.Save, text.Write(state));

                // This counter covers the calling thread alone, so what other threads allocate
                // meanwhile is not in the result.
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 100; i++)
                {
                    state.Diamonds = i * 7919;
                    state.carOwned = -i;
                    preferences.SetText(PreferenceKeys.Save, text.Write(state));
                }

                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.Equal(Helper.Serialize(state), preferences.GetString(PreferenceKeys.Save));
            }

            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            store.Dispose();
            using var reopened = GameStore.Open(directory.FullName, new DebugLog());
            var stored = Helper.Deserialize<SaveState>(reopened.Preferences.GetString(PreferenceKeys.Save));
            // The loop ends with i = 99, so the file must hold 783981 diamonds and -99 cars.
            Assert.Equal((99 * 7919, -99), (stored.Diamonds, stored.carOwned));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
