using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// When the final hit takes the car away, a wreck burns where it last stood: a burst of flame
/// that flares for a moment, fire that dies down over a few seconds, and smoke that keeps rising
/// behind the game-over panel. It only watches the car; the lives rules stay as they are.
/// </summary>
public sealed class CarWreck : Component
{
    /// <summary>How long the first flare lasts.</summary>
    public const float BlastSeconds = 0.35f;

    /// <summary>How long the wreck keeps burning before only smoke is left.</summary>
    public const float BurnSeconds = 6f;

    public SceneObject? car;

    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool seenAlive;
    private SceneObject? template;
    private ParticleEmitter? blast;
    private ParticleEmitter? flames;

    /// <summary>The wreck, once the car is gone.</summary>
    public SceneObject? Wreck { get; private set; }

    // The wreck is made as the run is built and kept aside, as rocks are, so the game over only
    // puts it in place; each later run takes the last run's one back.
    protected override void OnCreate()
    {
        template = WreckTemplate();
        Object.Scene!.ReserveClones(template, 1);
    }

    protected override void OnFrame()
    {
        if (Wreck is not null)
        {
            return;
        }

        if (car.IsAlive())
        {
            seenAlive = true;
            lastPosition = car!.Transform.Position;
            lastRotation = car.Transform.Rotation;
            return;
        }

        if (seenAlive)
        {
            Burn();
        }
    }

    private void Burn()
    {
        var wreck = Runtime.Instantiate(template!, lastPosition, lastRotation);
        Wreck = wreck;
        blast = wreck.Children[0].GetComponent<ParticleEmitter>();
        flames = wreck.Children[1].GetComponent<ParticleEmitter>();
        StartTask(DiesDown);
        Runtime.Log.Log("the car is a burning wreck");
    }

    // Made with the type, which a static constructor readies as the first wreck component is
    // made (as a run is built), rather than at the first game over in play.
    private static readonly TaskStep DiesDown;

    static CarWreck() => DiesDown = DieDown;

    // Every game over burns out this way, so its steps are a static function: nothing new per wreck.
    private static Wait? DieDown(Component owner, int step)
    {
        var self = (CarWreck)owner;
        switch (step)
        {
            case 0:
                return Wait.ForSeconds(BlastSeconds);
            case 1:
                self.blast!.Enabled = false;
                return Wait.ForSeconds(BurnSeconds - BlastSeconds);
            default:
                self.flames!.Enabled = false;
                return null;
        }
    }

    private static SceneObject WreckTemplate()
    {
        var wreck = SceneObject.CreateTemplate("Wreck");
        wreck.ReusesClones = true;
        Emitter(wreck, "Blast", rate: 400f, lifetime: 0.7f, speed: 6f, spread: 1f, startSize: 1.4f, endSize: 0.3f);
        Emitter(wreck, "Flames", rate: 70f, lifetime: 0.8f, speed: 2.4f, spread: 0.45f, startSize: 1.1f, endSize: 0.2f);
        var smoke = Emitter(wreck, "Smoke", rate: 16f, lifetime: 3f, speed: 1.4f, spread: 0.3f, startSize: 0.8f, endSize: 2.6f);
        smoke.StartColor = new Color(0.22f, 0.2f, 0.2f, 0.65f);
        smoke.EndColor = new Color(0.12f, 0.12f, 0.12f, 0f);
        smoke.Additive = false;
        return wreck;
    }

    private static ParticleEmitter Emitter(SceneObject wreck, string name, float rate, float lifetime, float speed, float spread, float startSize, float endSize)
    {
        var holder = wreck.CreateChild(name);
        holder.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var emitter = holder.AddComponent<ParticleEmitter>();
        emitter.Rate = rate;
        emitter.Lifetime = lifetime;
        emitter.Speed = speed;
        emitter.Spread = spread;
        emitter.StartSize = startSize;
        emitter.EndSize = endSize;
        return emitter;
    }
}
