using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Garage;

/// <summary>
/// The garage: shows one of the cars that are the children of its object, browses them with
/// wrap-around, buys the one on show with diamonds or makes it the current car, and leaves for
/// the next scene only once a car has been made current.
/// </summary>
public sealed class CharacterSelection : Component, ILoadingHost
{
    // The engine sound of each position; positions 6 and 7 share one. A browse stops every entry
    // of this list in turn, so the shared sound gets a second, harmless stop.
    private static readonly string[] EngineSounds =
    {
        "car1", "car2", "car3", "car4", "car5", "car6", "car7", "car7",
        "car8", "car9", "car10", "car11", "car12", "car13", "car14",
    };

    private SceneObject[] carslist = [];
    private int index;

    /// <summary>Label of the buy/select button: the price, "SELECT" or "CURRENT".</summary>
    public Text carBuySetText = null!;

    /// <summary>Shows the diamond balance.</summary>
    public Text TotalDiamond = null!;

    /// <summary>Shows the power rating of the car on show.</summary>
    public Text powerText = null!;

    /// <summary>Shown when the player tries to go on without a current car.</summary>
    public SceneObject notSelectedText = null!;

    /// <summary>Shown when a purchase fails.</summary>
    public SceneObject notEnoughDiamondsText = null!;

    private readonly int[] carCost = { 49, 450, 399, 799, 999, 1111, 1499, 1899, 2200, 2250, 3500, 3333, 2999, 4999, 6999 };
    private readonly int[] carStrength = { 1, 3, 2, 3, 4, 4, 6, 7, 8, 8, 10, 9, 8, 12, 15 };
    private int SelectedCarIndex;
    private bool Selected;

    public SceneObject lodingUI = null!;
    public ProgressBar slider = null!;
    public Text loadingText = null!;

    // The balance last written to TotalDiamond, so the per-frame refresh builds a text only on a change.
    private int shownDiamonds;
    private bool diamondsShown;

    SceneObject ILoadingHost.lodingUI => lodingUI;

    ProgressBar ILoadingHost.slider => slider;

    Text ILoadingHost.loadingText => loadingText;

    // The cars the price and power tables describe: the number of children the garage expects.
    internal int CarCount => carCost.Length;

    /// <summary>The position of the car on show, 0 for the first.</summary>
    public int Position => index;

    protected override void OnSetUp()
    {
        index = StoredPosition();
        UpdateDiamondText();
        Strength(index);
        OnCarSelect(index);

        var children = Object.Children;
        if (children.Count != CarCount)
        {
            Runtime.Log.Warning($"The garage holds {children.Count} cars, not {CarCount}; browsing keeps to the first {PositionCount(children.Count)}.");
        }

        carslist = new SceneObject[children.Count];
        for (var i = 0; i < carslist.Length; i++)
        {
            carslist[i] = children[i];
        }

        ShowCar(index, true);
    }

    protected override void OnFrame() => UpdateDiamondText();

    /// <summary>Browses one car back, from the first to the last.</summary>
    public void ToggleLeft() => Browse(-1);

    /// <summary>Browses one car on, from the last to the first.</summary>
    public void ToggleRight() => Browse(1);

    /// <summary>Makes the car on show current, buying it first when it is not owned yet.</summary>
    public void OnCarBuySet()
    {
        var i = SelectedCarIndex;
        var manager = SaveManager.Instance;
        if (manager.IsCarOwned(i))
        {
            SetCar();
            return;
        }

        if (manager.BuyCar(i, carCost[i]))
        {
            SetCar();
            notEnoughDiamondsText.SetActive(false);
            UpdateDiamondText();
        }
        else
        {
            notEnoughDiamondsText.SetActive(true);
            Runtime.Log.Log("Not enough Daimonds");
        }
    }

    /// <summary>Leaves for the scene at <paramref name="SceneIndex"/> behind the loading panel, once a car is current.</summary>
    public void loadLevel(int SceneIndex)
    {
        if (Selected)
        {
            // Unlike the menus' loaders the garage leaves the time scale alone.
            StartTask(LoadAsynchronously(SceneIndex));
        }
        else
        {
            Runtime.Log.Log("not Selected");
            notSelectedText.SetActive(true);
        }
    }

    private void Browse(int step)
    {
        Selected = false;
        notSelectedText.SetActive(false);
        notEnoughDiamondsText.SetActive(false);
        ShowCar(index, false);

        var count = PositionCount(carslist.Length);
        index += step;
        if (index < 0)
        {
            index = Math.Max(count - 1, 0);
        }
        else if (index >= count)
        {
            index = 0;
        }

        ShowCar(index, true);
        OnCarSelect(index);
        Strength(index);
        stopAudio();
    }

    private void OnCarSelect(int index)
    {
        SelectedCarIndex = index;
        if (SaveManager.Instance.IsCarOwned(index))
        {
            carBuySetText.Content = "SELECT";
            Selected = false;
        }
        else
        {
            carBuySetText.Content = "BUY : " + carCost[index].ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Strength(int index) => powerText.Content = carStrength[index].ToString(CultureInfo.InvariantCulture);

    private void SetCar()
    {
        Selected = true;
        carBuySetText.Content = "CURRENT";
        notSelectedText.SetActive(false);
        Runtime.Preferences.SetInt(PreferenceKeys.CharacterSelected, index);
        PlayAudio();
    }

    private void PlayAudio()
    {
        if (index >= 0 && index < EngineSounds.Length)
        {
            SceneServices.Play(this, EngineSounds[index]);
        }
    }

    private void stopAudio()
    {
        foreach (var name in EngineSounds)
        {
            SceneServices.Stop(this, name);
        }
    }

    private void UpdateDiamondText()
    {
        var diamonds = SaveManager.Instance.state.Diamonds;
        if (diamondsShown && diamonds == shownDiamonds)
        {
            return;
        }

        shownDiamonds = diamonds;
        diamondsShown = true;
        TotalDiamond.Content = diamonds.ToString(CultureInfo.InvariantCulture);
    }

    private LoadingTask LoadAsynchronously(int sceneIndex) => new(this, sceneIndex);

    // Only the garage writes the stored position, always with one of its own, but a damaged or
    // hand-edited store can hold anything; a position the garage cannot show falls back to the first car.
    private int StoredPosition()
    {
        var stored = Runtime.Preferences.GetInt(PreferenceKeys.CharacterSelected);
        if (stored == 0 || (stored > 0 && stored < PositionCount(Object.Children.Count)))
        {
            return stored;
        }

        Runtime.Log.Warning($"The stored car position {stored} is not one of the garage's cars; showing the first car.");
        return 0;
    }

    // The positions that have both a car object and a price.
    private int PositionCount(int childCount) => Math.Min(childCount, CarCount);

    private void ShowCar(int position, bool shown)
    {
        if (position >= 0 && position < carslist.Length)
        {
            carslist[position].SetActive(shown);
        }
    }
}
