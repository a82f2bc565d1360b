/*
 * Checks FindAll and FindFirst, which look up components by class, base class or interface and
 * must give them in creation order, without repeats. The Labels helper turns a lookup into the
 * labels of what it found, so a test can compare names after objects are created, cloned,
 * deactivated or destroyed. The private types form a small family for this: Rock and Ember both
 * derive from Shard, and Ember alone also has IGlows.
 */
using System.Numerics;
using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.EngineTests;

public class LookupTests
{
    [Fact]
    public void ALookupByKindFollowsCreationsAndDestructionsAfterItWasFirstAsked()
    {
        SceneObject? template = null;
        var fixture = new EngineFixture(scene =>
        {
            scene.CreateObject("a").AddComponent<Rock>().Label = "a";
            scene.CreateObject("b").AddComponent<Ember>().Label = "b";
            // A template takes no part in lookups: the first check finds only "a" and "b", and the
            // label "clone" appears once Instantiate has made a copy.
            template = SceneObject.CreateTemplate("rock");
            template.AddComponent<Rock>().Label = "clone";
        });
        var runtime = fixture.Runtime;

        Assert.Equal(new[] { "a", "b" }, Labels<Shard>(runtime));
        Assert.Equal(new[] { "b" }, Labels<IGlows>(runtime));

        // A kind already asked for takes in what is created later, at the end, in creation order.
        var clone = runtime.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        var late = fixture.Scene.CreateObject("c");
        late.AddComponent<Ember>().Label = "c";
        Assert.Equal(new[] { "a", "b", "clone", "c" }, Labels<Shard>(runtime));
        Assert.Equal(new[] { "b", "c" }, Labels<IGlows>(runtime));
        Assert.Equal("a", runtime.FindFirst<Shard>()!.Label);

        // Inactive and destroyed objects drop out at once, and stay out after the frame removes them.
        fixture.Scene.Find("a")!.SetActive(false);
        clone.Destroy();
        Assert.Equal(new[] { "b", "c" }, Labels<Shard>(runtime));
        Assert.Equal("b", runtime.FindFirst<Shard>()!.Label);
        fixture.StepFrames(1);
        Assert.Equal(new[] { "b", "c" }, Labels<Shard>(runtime));
        Assert.Empty(Labels<Rock>(runtime));

        fixture.Scene.Find("a")!.SetActive(true);
        // "a" is back in first place: the order follows creation, not the latest activation.
        Assert.Equal(new[] { "a", "b", "c" }, Labels<Shard>(runtime));
        Assert.Null(runtime.FindFirst<Unused>());
    }

    [Fact]
    public void AKindFirstAskedForInsideACreationStepHoldsTheComponentBeingCreatedOnce()
    {
        var fixture = new EngineFixture(scene => scene.CreateObject("early").AddComponent<Rock>().Label = "early");
        var counter = fixture.Scene.CreateObject("counter").AddComponent<CountsShardsWhenCreated>();
        var early = fixture.Runtime.FindFirst<Rock>();

        Assert.Equal(new Shard[] { early!, counter }, counter.SeenAtCreation);
        var found = new List<Shard>();
        // A second lookup into a fresh list shows that the component was not entered again once
        // its creation step had ended.
        fixture.Runtime.FindAll(found);
        Assert.Equal(new Shard[] { early!, counter }, found);
    }

    private static string[] Labels<T>(GameRuntime runtime)
        where T : class
    {
        var found = new List<T>();
        runtime.FindAll(found);
        // T may be an interface, so the cast goes through object; a found component that does not
        // derive from Shard would make it throw.
        return found.Select(f => ((Shard)(object)f).Label).ToArray();
    }

    private interface IGlows
    {
    }

    private abstract class Shard : Component
    {
        public string Label = "";
    }

    private sealed class Rock : Shard
    {
    }

    private sealed class Ember : Shard, IGlows
    {
    }

    private sealed class Unused : Component
    {
    }

    private sealed class CountsShardsWhenCreated : Shard
    {
        public List<Shard> SeenAtCreation = new();

        /// <summary>
        /// Runs while this component is still being created, and the lookup must already include
        /// it, after the older shard.
        /// </summary>
        protected internal override void OnCreate() => Runtime.FindAll(SeenAtCreation);
    }
}
