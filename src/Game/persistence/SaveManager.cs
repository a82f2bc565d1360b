using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Holds the save record for the whole session. It belongs in the first scene, survives every
/// scene change and stores the whole record after every change.
/// </summary>
public sealed class SaveManager : Component
{
    /// <summary>The live manager: the one created last. Other code reaches the record only through it.</summary>
    public static SaveManager Instance { get; set; } = null!;

    /// <summary>
    /// Where an unreadable stored record is kept aside before a new one replaces it (the data
    /// directory). Without one, or when it cannot be written, the warning quotes the text's start.
    /// </summary>
    public static string? RecoveryDirectory { get; set; }

    /// <summary>The record in memory. Change a field, then call <see cref="Save"/> in the same operation.</summary>
    public SaveState state = new();

    private readonly SaveRecordText recordText = new();

    protected override void OnCreate()
    {
        Object.SurviveSceneChanges();
        Instance = this;
        Helper.Prepare<SaveState>();
        Load();
    }

    /// <summary>Replaces <see cref="state"/> with the stored record, or stores a new one of 99 diamonds.</summary>
    public void Load()
    {
        var store = Runtime.Preferences;
        if (store.HasKey(PreferenceKeys.Save))
        {
            var text = store.GetString(PreferenceKeys.Save);
            try
            {
                state = Helper.Deserialize<SaveState>(text);
                return;
            }
            catch (InvalidDataException ex)
            {
                // Starting over beats a manager without a record, but the old text is kept first.
                var keptAt = SaveRecovery.KeepAside(text, RecoveryDirectory);
                // Both the text and the reader's message may be megabytes long: the warning quotes their starts.
                var reason = SaveRecovery.Excerpt(ex.Message);
                Runtime.Log.Warning(keptAt is null
                    ? $"the stored save could not be read ({reason}); starting a new one. The unreadable text could not be kept; it began: {SaveRecovery.Excerpt(text)}"
                    : $"the stored save could not be read ({reason}); starting a new one. The unreadable text is kept in {keptAt}");
            }
        }

        state = new SaveState();
        Save();
        Runtime.Log.Log("no save file found, creating neew one");
    }

    /// <summary>
    /// What the calling thread has allocated inside <see cref="Save"/> so far: nothing once the
    /// record's text and the store's room for it are made, unless the record is written the
    /// serializer's way. Whoever measures a frame's garbage tells it apart from the rest with this.
    /// </summary>
    public static long BytesAllocatedSaving => bytesAllocatedSaving;

    [ThreadStatic]
    private static long bytesAllocatedSaving;

    /// <summary>Stores the whole record under "save".</summary>
    public void Save()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (recordText.Writes)
        {
            Runtime.Preferences.SetText(PreferenceKeys.Save, recordText.Write(state));
        }
        else
        {
            Runtime.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(state));
        }
        bytesAllocatedSaving += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // An int shift uses only the low five bits of its count: exactly the index modulo 32 (35 is bit 3, -1 is bit 31).

    /// <summary>True when the car's bit (its index modulo 32) is set.</summary>
    public bool IsCarOwned(int currentIndex) => (state.carOwned & (1 << currentIndex)) != 0;

    /// <summary>Sets the car's bit (its index modulo 32); stays in memory until the next <see cref="Save"/>.</summary>
    public void Unlockcar(int currentIndex) => state.carOwned |= 1 << currentIndex;

    /// <summary>Pays <paramref name="cost"/> for the car and stores the record; false, changing nothing, when the balance is short.</summary>
    public bool BuyCar(int currentIndex, int cost)
    {
        if (state.Diamonds < cost)
        {
            return false;
        }

        state.Diamonds -= cost;
        Unlockcar(currentIndex);
        Save();
        return true;
    }

    /// <summary>Deletes every key of the store. The record in memory stays and is stored again at the next save.</summary>
    public void ResetSave() => Runtime.Preferences.DeleteAll();
}
