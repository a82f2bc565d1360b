using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Tests.Look;

namespace OrbitRally.Tests.Audio;

public sealed class MenuMusicTests
{
    [Fact]
    public void The_menus_loop_plays_until_a_run_is_there_and_again_from_its_game_over()
    {
        var game = new LookFixture("Menu");
        var audio = (NullAudioBackend)game.Runtime.Audio;
        Assert.Equal(("play", "menuTheme"), Assert.Single(audio.Calls, c => c.Clip == "menuTheme"));

        audio.Calls.Clear();
        game.Runtime.Scenes.LoadScene("EarthPlanet");
        // The frame the run's theme starts, the menus' loop stops.
        for (var frame = 0; frame < 10 && !audio.Calls.Contains(("play", "mainTheme")); frame++)
        {
            game.Runtime.StepFrames(1);
        }

        Assert.Contains(("play", "mainTheme"), audio.Calls);
        Assert.Contains(("stop", "menuTheme"), audio.Calls);

        // Paused, the run stays silent; over, the menus' loop comes back under the game-over panel.
        game.Runtime.FindFirst<pauseGame>()!.gamePaused();
        game.Runtime.StepFrames(5);
        Assert.DoesNotContain(("play", "menuTheme"), audio.Calls);
        game.Runtime.FindFirst<car1Destroyed>()!.gameover_done();
        game.Runtime.StepFrames(1);
        Assert.Equal(("play", "menuTheme"), audio.Calls[^1]);
    }
}
