/*
 * Builds a template whose component refers to the template itself, to its child and to an object
 * outside it, then instantiates it twice. References into the tree have to lead to each clone's
 * own copies, while outside references and plain values carry over unchanged.
 */
using System.Numerics;
using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.EngineTests;

public class CloneTests
{
    [Fact]
    public void ACloneRefersToItsOwnCopiesInsideTheTreeAndKeepsOutsideReferences()
    {
        // Filled in by the fixture's scene callback, hence the null-forgiving marks further down.
        SceneObject? outside = null;
        SceneObject? template = null;
        var fixture = new EngineFixture(scene =>
        {
            outside = scene.CreateObject("planet");
            template = SceneObject.CreateTemplate("meteor");
            template.Tag = "meteor";
            var fire = template.CreateChild("fire");
            fire.SetActive(false);
            var holder = template.AddComponent<Holder>();
            holder.Self = template;
            holder.Child = fire;
            holder.Planet = outside;
            // Mixes an inside and an outside reference, so array elements are shown to be
            // redirected one by one.
            holder.Many = new[] { fire, outside };
            holder.Number = 42;
        });

        var a = fixture.Runtime.Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = fixture.Runtime.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.Same(a, ha.Self);
        Assert.Same(a.Children[0], ha.Child);
        // Rules out two clones sharing one child.
        Assert.NotSame(ha.Child, hb.Child);
        Assert.Same(outside, ha.Planet);
        Assert.Same(a.Children[0], ha.Many![0]);
        Assert.Same(outside, ha.Many[1]);
        Assert.Equal(42, ha.Number);
        Assert.Equal("meteor", a.Tag);
        Assert.False(a.Children[0].ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);

        // The template itself never runs; the clones' creation steps ran inside the call.
        Assert.Equal(0, template!.GetComponent<Holder>()!.Created);
        Assert.Equal(1, ha.Created);
        // The template holds a Holder too, so finding the first clone's shows that the search
        // passes the template over.
        Assert.Same(ha, fixture.Runtime.FindFirst<Holder>());
    }

    private sealed class Holder : Component
    {
        public SceneObject? Self;
        public SceneObject? Child;
        public SceneObject? Planet;
        public SceneObject[]? Many;
        public int Number;
        public int Created;

        /// <summary>
        /// The template's count stays 0, so a clone that reads 1 was created exactly once.
        /// </summary>
        protected internal override void OnCreate() => Created++;
    }
}
