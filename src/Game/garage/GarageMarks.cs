using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Garage;

/// <summary>
/// What the garage says about the car on show besides its button: where it stands among the
/// cars ("3 / 15") and a mark when the player owns it, another when it is the car they drive
/// now. The button's label and its rules are the selection's own and stay as they are.
/// </summary>
public sealed class GarageMarks : Component
{
    public const string OwnedMark = "OWNED";
    public const string DrivingMark = "★ YOUR CAR";

    public CharacterSelection? selection;

    public Text? countText;

    /// <summary>The mark's pill, hidden for a car not owned.</summary>
    public SceneObject? mark;

    public Text? markText;

    public Image? markFace;

    public Engine.Rendering.Color ownedColor;

    public Engine.Rendering.Color drivingColor;

    private string[] counts = [];
    private int shownPosition = -1;
    private int shownState = -1;

    protected override void OnSetUp()
    {
        var cars = selection?.CarCount ?? 0;
        counts = new string[cars];
        for (var i = 0; i < cars; i++)
        {
            counts[i] = $"{i + 1} / {cars}";
        }
    }

    protected override void OnFrame()
    {
        if (selection is null || SaveManager.Instance is not { } manager)
        {
            return;
        }

        var position = selection.Position;
        var owned = manager.IsCarOwned(position);
        var state = !owned ? 0 : Runtime.Preferences.GetInt(PreferenceKeys.CharacterSelected) == position ? 2 : 1;
        if (position == shownPosition && state == shownState)
        {
            return;
        }

        shownPosition = position;
        shownState = state;
        if (countText is not null && position >= 0 && position < counts.Length)
        {
            countText.Content = counts[position];
        }

        mark?.SetActive(state > 0);
        if (markText is not null)
        {
            markText.Content = state == 2 ? DrivingMark : OwnedMark;
        }

        if (markFace is not null)
        {
            markFace.Color = state == 2 ? drivingColor : ownedColor;
        }
    }
}
