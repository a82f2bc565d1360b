using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Services;

/// <summary>
/// A menu table of the six planets' records: each row shows the planet, its stored best in the
/// one distance format players read everywhere (one decimal and "m"; the boards themselves keep
/// whole metres), and whether the planet is still locked. Rows are rewritten only when what
/// they show changes.
/// </summary>
public sealed class LeaderboardView : Component
{
    /// <summary>One text per planet, in the order Earth, Moon, Neptune, Mars, Venus, Jupiter; missing rows are skipped.</summary>
    public Text?[] Rows = new Text?[PlanetBoards.All.Length];

    private readonly double[] shownBest = new double[PlanetBoards.All.Length];
    private readonly bool[] shownLocked = new bool[PlanetBoards.All.Length];
    private readonly bool[] shown = new bool[PlanetBoards.All.Length];

    private static string RowText(string planet, float best, bool locked) =>
        locked
            ? string.Create(CultureInfo.InvariantCulture, $"{planet}  {DistanceText.Format(best)}  locked")
            : string.Create(CultureInfo.InvariantCulture, $"{planet}  {DistanceText.Format(best)}");

    protected override void OnSetUp() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var rows = Math.Min(Rows.Length, PlanetBoards.All.Length);
        for (var i = 0; i < rows; i++)
        {
            var text = Rows[i];
            if (text is null)
            {
                continue;
            }

            var board = PlanetBoards.All[i];
            var stored = Runtime.Preferences.GetFloat(board.Planet.BestKey);
            var best = float.IsFinite(stored) && stored > 0f ? stored : 0f;
            var tenths = DistanceText.Tenths(best);
            var locked = IsLocked(board);
            if (shown[i] && shownBest[i] == tenths && shownLocked[i] == locked)
            {
                continue;
            }

            text.Content = RowText(board.Planet.Name, best, locked);
            shown[i] = true;
            shownBest[i] = tenths;
            shownLocked[i] = locked;
        }
    }

    private bool IsLocked(PlanetBoard board) =>
        board.Planet.Unlock is { } unlock && !unlock.IsOpen(Runtime.Preferences);
}
