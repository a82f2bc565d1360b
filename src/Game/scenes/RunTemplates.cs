using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Content;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes.Feedback;

namespace OrbitRally.Game.Scenes;

/// <summary>The templates a run clones: the meteor and the diamond.</summary>
internal static class RunTemplates
{
    public const string MeteorTag = "meteor";

    /// <summary>
    /// A burning rock that the planet pulls down like the car. It carries its flame, smoke and
    /// landing mark as children, so each clone burns out on its own.
    /// </summary>
    public static SceneObject Meteor(PlanetScript planet, float scale)
    {
        var meteor = SceneObject.CreateTemplate("Meteor");
        meteor.Tag = MeteorTag;
        meteor.ReusesClones = true;
        meteor.Transform.LocalScale = new Vector3(scale);
        meteor.AddComponent<RigidBody>();
        meteor.AddComponent<SphereCollider>().Radius = 0.5f;
        meteor.AddComponent<PlayerGravityBody>().attractorPlanet = planet;

        MeteorModel.Build().AttachTo(meteor.CreateChild("Rock"));

        var fire = meteor.CreateChild("Fire");
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.Rate = 45f;
        flames.Lifetime = 0.6f;
        flames.Speed = 2.2f;
        flames.StartSize = 0.9f;
        flames.EndSize = 0.15f;

        var smoke = meteor.CreateChild("Smoke");
        var puffs = smoke.AddComponent<ParticleEmitter>();
        puffs.Rate = 14f;
        puffs.Lifetime = 1.6f;
        puffs.Speed = 1.2f;
        puffs.StartSize = 0.6f;
        puffs.EndSize = 1.6f;
        puffs.StartColor = new Color(0.35f, 0.33f, 0.32f, 0.55f);
        puffs.EndColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        puffs.Additive = false;

        var mark = meteor.CreateChild("LandingMark");
        var markLook = mark.AddComponent<MeshRenderer>();
        markLook.Mesh = GroundDiscs.LandingRing;
        markLook.Unlit = true;
        markLook.Tint = new Color(1f, 1f, 1f, 0.3f);
        var marker = meteor.AddComponent<LandingMarker>();
        marker.planet = planet;
        marker.mark = mark;

        var reaction = meteor.AddComponent<meteorCol>();
        reaction.fire = fire;
        reaction.smoke = smoke;
        reaction.meteor = meteor;
        return meteor;
    }

    /// <summary>
    /// A gem that stays where it is placed: a kinematic trigger, so the car passes through it and
    /// picks it up. The trigger is larger than the gem, so brushing past it counts.
    /// </summary>
    public static SceneObject Diamond(float scale)
    {
        var diamond = SceneObject.CreateTemplate("Diamond");
        diamond.ReusesClones = true;
        diamond.Transform.LocalScale = new Vector3(scale);
        diamond.AddComponent<RigidBody>().IsKinematic = true;
        var trigger = diamond.AddComponent<SphereCollider>();
        trigger.Radius = 1.2f;
        trigger.IsTrigger = true;
        diamond.AddComponent<coinPicker>();

        // The gem turns on its own child, so the body itself never moves.
        var gem = diamond.CreateChild("Gem");
        DiamondModel.Build().AttachTo(gem);
        gem.AddComponent<planetMove>().speed = -120f;
        return diamond;
    }
}
