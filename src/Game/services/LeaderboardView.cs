using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Services;

/// <summary>
/// A menu table of the six leaderboards: each row shows the planet, the best whole metres
/// recorded on its board, and whether the planet is still locked. Rows are rewritten only when
/// what they show changes.
/// </summary>
public sealed class LeaderboardView : Component
{
    /// <summary>One text per planet, in the order Earth, Moon, Neptune, Mars, Venus, Jupiter; missing rows are skipped.</summary>
    public Text?[] Rows = new Text?[PlanetBoards.All.Length];

    private readonly long[] shownBest = new long[PlanetBoards.All.Length];
    private readonly bool[] shownLocked = new bool[PlanetBoards.All.Length];
    private readonly bool[] shown = new bool[PlanetBoards.All.Length];

    private static string RowText(string planet, long best, bool locked) =>
        locked
            ? string.Create(CultureInfo.InvariantCulture, $"{planet}  {best} m  locked")
            : string.Create(CultureInfo.InvariantCulture, $"{planet}  {best} m");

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
            var best = GameServices.Client.Leaderboard(board.BoardId).BestSubmitted ?? 0;
            var locked = IsLocked(board);
            if (shown[i] && shownBest[i] == best && shownLocked[i] == locked)
            {
                continue;
            }

            text.Content = RowText(board.Planet, best, locked);
            shown[i] = true;
            shownBest[i] = best;
            shownLocked[i] = locked;
        }
    }

    private bool IsLocked(PlanetBoard board) =>
        board.UnlockKey is not null && !(Runtime.Preferences.GetFloat(board.UnlockKey) > board.UnlockThreshold);
}
