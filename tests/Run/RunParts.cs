using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Run;

/// <summary>The pieces of a run scene, bare: no models, no physics unless a test asks for it.</summary>
internal static class RunParts
{
    /// <summary>A planet tagged "Earth", off the origin so a placement that ignores its position shows.</summary>
    public static SceneObject Planet(Scene scene, float scale = 10f)
    {
        var planet = RunWorld.Tagged(scene, "Planet", "Earth");
        planet.Transform.Position = new Vector3(3f, -2f, 7f);
        planet.Transform.LocalScale = new Vector3(scale);
        return planet;
    }

    /// <summary>A meteor template with its flame and smoke children and its <see cref="meteorCol"/>.</summary>
    public static SceneObject MeteorTemplate(float scale = 0.2f)
    {
        var meteor = SceneObject.CreateTemplate("Meteor");
        meteor.Tag = "meteor";
        meteor.Transform.LocalScale = new Vector3(scale);
        var reaction = meteor.AddComponent<meteorCol>();
        reaction.fire = meteor.CreateChild("Fire");
        reaction.smoke = meteor.CreateChild("Smoke");
        reaction.meteor = meteor;
        return meteor;
    }

    /// <summary>An untagged diamond template with its <see cref="coinPicker"/>.</summary>
    public static SceneObject DiamondTemplate(float scale = 0.5f)
    {
        var diamond = SceneObject.CreateTemplate("Diamond");
        diamond.Transform.LocalScale = new Vector3(scale);
        diamond.AddComponent<coinPicker>();
        return diamond;
    }

    public static spawnEnemies MeteorSpawner(Scene scene, SceneObject planet, SceneObject? template = null)
    {
        var spawner = scene.CreateObject("Meteors").AddComponent<spawnEnemies>();
        spawner.character = template ?? MeteorTemplate();
        spawner.planet = planet;
        return spawner;
    }

    public static DiamondSpawner DiamondSpawner(Scene scene, SceneObject planet, float period = 3f, SceneObject? pauseUI = null)
    {
        var spawner = scene.CreateObject("Diamonds").AddComponent<DiamondSpawner>();
        spawner.Diamond = DiamondTemplate();
        spawner.planet = planet;
        spawner.time = period;
        spawner.pauseUI = pauseUI;
        return spawner;
    }

    public static Text Label(Scene scene, string name, string content = "")
    {
        var text = scene.CreateObject(name).AddComponent<Text>();
        text.Content = content;
        return text;
    }

    /// <summary>An inactive panel, as the scenes keep the pause and game-over panels.</summary>
    public static SceneObject Panel(Scene scene, string name)
    {
        var panel = scene.CreateObject(name);
        panel.SetActive(false);
        return panel;
    }
}
