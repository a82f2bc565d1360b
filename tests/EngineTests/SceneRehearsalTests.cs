/*
 * Checks that SceneRehearsal.Rehearse runs a scene's build without bringing the scene to life. One
 * test rehearses a small scene whose component would write to a journal if its hooks ran; the
 * other rehearses a full game scene beside a running game and compares the game's static state
 * before and after.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.EngineTests;

public sealed class SceneRehearsalTests
{
    [Fact]
    public void A_rehearsed_scene_is_built_but_none_of_its_hooks_run()
    {
        var journal = new List<string>();
        var builds = 0;
        var definition = new DelegateSceneDefinition("Stage", scene =>
        {
            builds++;
            var actor = scene.CreateObject("actor").AddComponent<Recorder>();
            actor.Journal = journal;
            actor.Label = "actor";
        });

        var kinds = SceneRehearsal.Rehearse(definition);

        Assert.Equal(1, builds);
        Assert.Equal(1, kinds);
        Assert.Empty(journal);
    }

    [Fact]
    public void Rehearsing_the_first_planet_leaves_the_running_game_alone()
    {
        var game = new GameRuntime(new RuntimeOptions { Scenes = GameScenes.CreateRegistry() });
        game.Scenes.Start(game.Scenes.Registry.At(0)!.Name);
        game.StepFrames(2);
        // These statics are shared by the whole process, so a rehearsed component that registered
        // itself would replace them. Holding the references from before lets Assert.Same notice a
        // swap.
        var save = SaveManager.Instance;
        var lives = car1Destroyed.Instance;
        var running = car1Destroyed.stopScore;

        SceneRehearsal.Rehearse(game.Scenes.Registry.At(game.Scenes.Registry.IndexOf(Planets.Earth.SceneName))!);

        Assert.Same(save, SaveManager.Instance);
        Assert.Same(lives, car1Destroyed.Instance);
        Assert.Equal(running, car1Destroyed.stopScore);
        // The game is still in its first scene, so a body counted here would have come from the
        // rehearsed planet.
        Assert.Equal(0, game.Physics.BodyCount);
    }
}
