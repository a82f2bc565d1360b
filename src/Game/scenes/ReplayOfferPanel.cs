using System.Globalization;
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// A replay file from elsewhere, offered on the planet selection: what it holds, WATCH (the
/// replay viewer) and RACE (a run of its planet on its seed, its car's path as the ghost).
/// </summary>
public static class ReplayOfferPanel
{
    /// <summary>Opens the panel when the desk holds an offer; <paramref name="load"/> loads a scene by index.</summary>
    public static void AddIfOffered(SceneObject canvas, Action<int> load)
    {
        if (canvas.Runtime?.FindFirst<ReplayDesk>() is not { } desk || desk.TakeOffer() is not { } offer)
        {
            return;
        }

        var run = offer.Run;
        var planet = Planets.BySceneName(run.Scene)!;
        SceneObject modal = null!;
        modal = UiTheme.Modal(canvas, "replayOffer", UiTheme.PanelDepth, () => modal.SetActive(false));
        var box = UiTheme.Card(modal, "offerBox", Vector2.Zero, new Vector2(660, 360));
        UiTheme.Label(box, "title", "A FRIEND'S RUN", UiTheme.Top, new Vector2(0, 48), new Vector2(600, 56), 40f, UiTheme.Accent);
        UiTheme.Label(box, "file", offer.FileName, UiTheme.Top, new Vector2(0, 94), new Vector2(620, 28), 18f, UiTheme.MutedInk);
        var daily = run.Day is { } day ? $"  DAILY {DailySky.Text(day)}" : "";
        UiTheme.Label(box, "what", string.Create(CultureInfo.InvariantCulture, $"{planet.Name.ToUpperInvariant()}  {run.Distance:0.0}m{daily}"), UiTheme.Top, new Vector2(0, 140), new Vector2(620, 44), 32f);
        UiTheme.Label(box, "seed", string.Create(CultureInfo.InvariantCulture, $"seed {run.Seed}"), UiTheme.Top, new Vector2(0, 182), new Vector2(620, 28), 20f, UiTheme.MutedInk);

        UiTheme.Button(box, "watch", "WATCH", UiTheme.Bottom, new Vector2(-200, -56), new Vector2(170, 64), UiTheme.Primary, () =>
        {
            modal.SetActive(false);
            desk.Watch(run, WatchReplay.ReturnScene);
        }, 28f);
        var race = UiTheme.Button(box, "race", "RACE", UiTheme.Bottom, new Vector2(0, -56), new Vector2(170, 64), UiTheme.Go, () =>
        {
            // A friend's file opens no planet: a run is raced only where the player may drive; watching is always open.
            if (planet.Unlock is { } unlock && canvas.Runtime is { } runtime && !unlock.IsOpen(runtime.Preferences))
            {
                runtime.FindFirst<ScreenNote>()?.Show($"{planet.Name} is still locked: open it to race this run, or WATCH it.", 4f);
                return;
            }

            modal.SetActive(false);
            desk.DailyChosen = false;
            desk.Rival = run;
            canvas.Runtime?.Log.Log($"Racing the run of {offer.FileName}: {planet.Name}, seed {run.Seed}.");
            load(planet.SceneIndex);
        }, 28f);
        race.IsMainAction = true;
        UiTheme.Button(box, "close", "CLOSE", UiTheme.Bottom, new Vector2(200, -56), new Vector2(170, 64), UiTheme.Quiet, () => modal.SetActive(false), 26f);
    }
}
