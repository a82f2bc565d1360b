/*
 * Exercises the engine's physics through whole scenes: each test builds objects with colliders and
 * rigid bodies through EngineFixture, steps frames, then checks transforms, collision reports or
 * the Jitter world underneath. Order matters, because a body is looked up only after frames have
 * been stepped since its object was made. The small components at the end run inside the engine's
 * callbacks and record what reached them, and the tests read those records afterwards. Some tests
 * reach Jitter's non-public state by reflection through Field and Room, so they depend on Jitter's
 * member names.
 */
using System.Numerics;
using System.Reflection;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Tests.EngineTests;

public class PhysicsTests
{
    /// <summary>
    /// Checks the world twice: empty before any object exists, then in use, so that leftovers from
    /// the contacts made ahead would show up either in the lists or in how the first rock behaves.
    /// </summary>
    [Fact]
    public void ANewWorldKeepsNothingOfTheContactsItMadeAheadAndItsFirstRockLandsAsUsual()
    {
        var fixture = new EngineFixture(_ => { });
        var jitter = fixture.Runtime.Physics.JitterWorld;
        // Jitter's own null body is always in the list, so an empty world holds exactly that one
        // body rather than none.
        Assert.Equal(new[] { jitter.NullBody }, jitter.RigidBodies.ToArray());
        Assert.Empty(jitter.DynamicTree.Proxies);
        Assert.Empty(jitter.NullBody.Contacts);

        var ground = fixture.Scene.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var rock = fixture.Scene.CreateObject("rock");
        rock.Transform.Position = new Vector3(0, 3, 0);
        rock.AddComponent<RigidBody>();
        rock.AddComponent<SphereCollider>();
        fixture.StepFrames(180);
        // The box is 1 high and centred on the origin, so its top is at y 0.5; a rock of radius
        // 0.5 rests with its centre near y 1.
        Assert.InRange(rock.Transform.Position.Y, 0.9f, 1.1f);
        Assert.Single(fixture.Runtime.Physics.BodyOf(rock)!.Contacts);
    }

    /// <summary>
    /// Compares the capacity of Jitter's collections, not their count, with the sizes the engine
    /// promises, after a scene with one fixed and one moving body has started.
    /// </summary>
    [Fact]
    public void JitterListsAndSetsThatARunFillsHaveTheirRoomFromTheStart()
    {
        // Each gets its room through a Jitter field, quietly skipped when the field is gone: a
        // Jitter update that renamed one would bring back growth in mid-play unseen.
        Assert.Empty(JitterInternals.MissingMembers);

        var fixture = new EngineFixture(scene =>
        {
            scene.CreateObject("planet").AddComponent<SphereCollider>().Radius = 20f;
            var rock = scene.CreateObject("rock");
            rock.Transform.Position = new Vector3(0, 25, 0);
            rock.AddComponent<RigidBody>();
            rock.AddComponent<SphereCollider>();
        });
        // The bodies are looked up only after these frames; BodyOf on either object has to give a
        // body for the reflection below to have an owner to read from.
        fixture.StepFrames(2);
        var world = fixture.Runtime.Physics.JitterWorld;
        var planet = fixture.Runtime.Physics.BodyOf(fixture.Scene.Find("planet")!)!;
        var rock = fixture.Runtime.Physics.BodyOf(fixture.Scene.Find("rock")!)!;
        // The queue is a static property, not a field of the world, so Field can't reach it. It is
        // read on the test's own thread, and the value checked is the one this thread sees.
        var islandSearch = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper")!
            .GetProperty("LeftSearchQueue", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;

        // Each entry pairs a label for the failure message with a live collection and the least
        // room it must have. The planet must have room for every arbiter, since all rocks may rest
        // on it, while a rock needs only 4.
        var rooms = new (string What, object Collection, int AtLeast)[]
        {
            ("the solver's sorted contacts", Field(world, "sortedContacts"), JitterPools.Arbiters),
            ("the islands' stretches", Field(world, "islandRanges"), PhysicsWorld.ExpectedBodies),
            ("the islands' map to their stretches", Field(world, "handleToIsland"), PhysicsWorld.ExpectedBodies),
            ("the spare islands", Field(world, "islandPool"), PhysicsWorld.ExpectedBodies),
            ("the shapes moved in a step", Field(world.DynamicTree, "movedProxies"), PhysicsWorld.ExpectedBodies),
            ("the broad phase's spare nodes", Field(world.DynamicTree, "freeNodes"), 2 * PhysicsWorld.ExpectedBodies),
            ("the island search of this thread", islandSearch, PhysicsWorld.ExpectedBodies),
            ("the planet's contacts", Field(planet, "InternalContacts"), JitterPools.Arbiters),
            ("a rock's contacts", Field(rock, "InternalContacts"), 4),
            ("the bodies a rock touches", Field(rock, "InternalConnections"), 4),
        };
        // Assert.All goes through the whole table before failing, so a single run names every
        // collection that is too small, with the room it really has.
        Assert.All(rooms, room => Assert.True(Room(room.Collection) >= room.AtLeast, $"{room.What}: room for {Room(room.Collection)}"));
    }

    /// <summary>
    /// Only one fixed body at a time holds the large contact collection. The test follows that
    /// collection by reference from its first owner to a ground made after that owner is gone.
    /// </summary>
    [Fact]
    public void TheGroundsRoomServesOneFixedBodyAtATimeAndPassesToTheNextWhenItGoes()
    {
        var fixture = new EngineFixture(scene =>
        {
            Ground(scene, "first", Vector3.Zero);
            Ground(scene, "second", new Vector3(100, 0, 0));
        });
        fixture.StepFrames(2);
        var physics = fixture.Runtime.Physics;
        // Keeps the collection itself, not the body, so that it can still be recognised once the
        // first ground is destroyed.
        var first = Field(physics.BodyOf(fixture.Scene.Find("first")!)!, "InternalContacts");
        var second = Field(physics.BodyOf(fixture.Scene.Find("second")!)!, "InternalContacts");
        Assert.True(Room(first) >= JitterPools.Arbiters);
        // The second ground came while the first held the large room, so it must have a smaller
        // one; handing both the large room would break the rule tested here.
        Assert.True(Room(second) < JitterPools.Arbiters);

        // The first goes with a rock resting on it; a third ground takes its room, holding only its own rock.
        fixture.StepFrames(120);
        // Only the ground goes; its rock stays in the scene. The contact between them must leave
        // the collection, or the next owner would start with a contact that isn't its own.
        fixture.Scene.Find("first")!.Destroy();
        // Gives the destruction time to reach the physics world before the third ground asks for
        // the room.
        fixture.StepFrames(2);
        var third = Ground(fixture.Scene, "third", new Vector3(0, 0, 100));
        fixture.StepFrames(120);

        var thirds = physics.BodyOf(third)!;
        Assert.Same(first, Field(thirds, "InternalContacts"));
        // Exactly one contact shows both that the third ground's rock has landed and that nothing
        // of the first rock's contact came along with the reused collection.
        var contact = Assert.Single(thirds.Contacts);
        // Which of the two is Body1 is not assumed: the test takes whichever party isn't the
        // ground and expects it to be the third rock.
        Assert.Same(physics.BodyOf(fixture.Scene.Find("third rock")!), contact.Body1 == thirds ? contact.Body2 : contact.Body1);
        // Ground radius 5 plus rock radius 0.5 puts the resting centre at y 5.5.
        Assert.InRange(fixture.Scene.Find("third rock")!.Transform.Position.Y, 5.4f, 5.6f);
        // The ground that never had the large room must come through the handover with its own
        // contact intact.
        Assert.Single(physics.BodyOf(fixture.Scene.Find("second")!)!.Contacts);
    }

    /// <summary>
    /// A reused body must look freshly made: the same object comes back, but with new ids, only the
    /// new shape, and no contact left from its earlier life.
    /// </summary>
    [Fact]
    public void AGoneFixedBodyServesTheNextAsTheNewBodyJitterWouldHaveMade()
    {
        var fixture = new EngineFixture(scene => Ground(scene, "first", Vector3.Zero));
        fixture.StepFrames(120);
        var physics = fixture.Runtime.Physics;
        // Held across the destruction so that the reuse can be proved by reference; without that
        // check, the id checks below would pass for a brand-new body too.
        var kept = physics.BodyOf(fixture.Scene.Find("first")!)!;
        fixture.Scene.Find("first")!.Destroy();
        // The rock goes as well, so the kept body is left with no partner when it is taken up
        // again.
        fixture.Scene.Find("first rock")!.Destroy();
        fixture.StepFrames(2);

        // Jitter orders contacts by their shapes' ids: the next ground's must come after every
        // shape made before it, as a new one's would, or a seeded run plays differently.
        var madeBefore = new Jitter2.Collision.Shapes.SphereShape(1f);
        // Has to come after madeBefore, whose only use is to take an id between the old ground's
        // and this one's.
        var second = Ground(fixture.Scene, "second", new Vector3(0, 0, 100));
        fixture.StepFrames(120);

        var body = physics.BodyOf(second)!;
        Assert.Same(kept, body);
        var shape = Assert.IsType<Jitter2.Collision.Shapes.SphereShape>(Assert.Single(body.Shapes));
        Assert.Equal(5f, shape.Radius);
        // The ids must rise in the order shape made before, body, body's shape. If madeBefore had
        // id 40, a body at 41 with its shape at 42 would pass, while a body that kept an old id
        // such as 7 would fail.
        Assert.True(body.RigidBodyId > madeBefore.ShapeId && shape.ShapeId > body.RigidBodyId, "ids as a new body's");
        Assert.InRange(fixture.Scene.Find("second rock")!.Transform.Position.Y, 5.4f, 5.6f);
        Assert.Single(body.Contacts);
    }

    // A fixed ball of radius 5 with a rock falling onto its top.
    private static SceneObject Ground(Scene scene, string name, Vector3 at)
    {
        var ground = scene.CreateObject(name);
        ground.Transform.Position = at;
        ground.AddComponent<SphereCollider>().Radius = 5f;
        var rock = scene.CreateObject(name + " rock");
        // The rock's centre starts 7 above the ground's, so with radii 5 and 0.5 it falls 1.5
        // before touching and comes to rest 5.5 above.
        rock.Transform.Position = at + new Vector3(0, 7, 0);
        rock.AddComponent<RigidBody>();
        rock.AddComponent<SphereCollider>();
        // Returns only the ground; tests reach the rock by its name, the ground's name followed by
        // " rock".
        return ground;
    }

    /// <summary>
    /// Looks only at non-public instance fields of the owner's runtime type. A missing field and a
    /// field holding null both throw with the field's name, so a renamed Jitter field fails loudly
    /// here instead of giving a size of 0.
    /// </summary>
    private static object Field(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner) ?? throw new InvalidOperationException(name);

    // Lists, sets, queues and Jitter's bag all keep their items in arrays as long as their room.
    private static int Room(object collection) => collection.GetType()
        .GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
        .Where(f => f.FieldType.IsArray)
        .Max(f => (f.GetValue(collection) as Array)?.Length ?? 0);

    /// <summary>
    /// Both sides carry a recorder, and each must list the other exactly once although the ball has
    /// two shapes that can touch the ground.
    /// </summary>
    [Fact]
    public void CollisionBeginIsReportedOncePerPairToBothPartiesWithTheBodyOwnersTag()
    {
        SceneObject? ball = null;
        var fixture = new EngineFixture(scene =>
        {
            var ground = scene.CreateObject("ground");
            ground.Tag = "Earth";
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            ground.AddComponent<Contacts>();

            ball = scene.CreateObject("ball");
            ball.Tag = "meteor";
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.AddComponent<RigidBody>();

            // Two shapes on one body still make one pair: a child collider joins its parent's body.
            ball.AddComponent<SphereCollider>();
            // The knob is given no tag of its own, so the ground can only see "meteor" if the
            // report names the object that owns the body, whichever shape touched.
            ball.CreateChild("knob").AddComponent<SphereCollider>().Center = new Vector3(0.3f, 0, 0);
            ball.AddComponent<Contacts>();
        });

        fixture.StepFrames(180, 1f / 60f);

        var groundSeen = fixture.Scene.Find("ground")!.GetComponent<Contacts>()!.Tags;
        Assert.Equal(new[] { "meteor" }, groundSeen);
        // The other half of the pair: the ball is told of the ground by the ground's tag, also
        // once.
        Assert.Equal(new[] { "Earth" }, ball!.GetComponent<Contacts>()!.Tags);
        Assert.InRange(ball.Transform.Position.Y, 0.8f, 1.2f);
    }

    /// <summary>
    /// Both contacts arise in one step, but the reports are handed out one after the other, so the
    /// first handler can destroy an object that the second report still refers to.
    /// </summary>
    [Fact]
    public void AnObjectDestroyedEarlierInTheFrameTakesPartInNoFurtherCollision()
    {
        var fixture = new EngineFixture(scene =>
        {
            var car = scene.CreateObject("car");
            car.Tag = "cars";
            // Without gravity on any of the three, nothing moves before the first step and the
            // overlap stays as placed.
            car.AddComponent<RigidBody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
            car.AddComponent<Contacts>();

            // Two meteors land on the car in the same step; the first destroys the car.
            for (var i = 0; i < 2; i++)
            {
                var m = scene.CreateObject("meteor" + i);
                m.Tag = "meteor";
                // The car reaches 0.5 above its centre and a meteor 0.5 below its own, so centres
                // 0.9 apart overlap by 0.1 from the start. At x -1 and 1 both lie within the car's
                // half length of 2.
                m.Transform.Position = new Vector3(i == 0 ? -1 : 1, 0.9f, 0);
                m.AddComponent<RigidBody>().UseGravity = false;
                m.AddComponent<SphereCollider>();
                m.AddComponent<DestroysCarOnTouch>();
            }
        });

        // One frame of 0.02 s is one physics step, so both contacts must begin together.
        fixture.StepFrames(1, 0.02f);
        var car = fixture.Scene.Find("car");
        Assert.Null(car);
        // Sums over both meteors because the test doesn't fix which one is told first; the total
        // is 1 only if the other heard nothing about the destroyed car.
        var hits = fixture.Scene.RootObjects.Select(o => o.GetComponent<DestroysCarOnTouch>()).Where(c => c is not null).Sum(c => c!.Hits);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void ATriggerReportsTheCollisionButDoesNotPush()
    {
        var fixture = new EngineFixture(scene =>
        {
            var gem = scene.CreateObject("gem");
            var body = gem.AddComponent<RigidBody>();
            body.IsKinematic = true;
            gem.AddComponent<SphereCollider>().IsTrigger = true;
            gem.AddComponent<Contacts>();

            var car = scene.CreateObject("car");
            car.Tag = "cars";
            car.Transform.Position = new Vector3(0, 2, 0);
            car.AddComponent<RigidBody>();
            car.AddComponent<SphereCollider>();
        });

        fixture.StepFrames(90, 1f / 60f);
        // The car overlaps the gem over several steps while falling through, yet one entry is
        // expected: a trigger reports the beginning, not each step of overlap.
        Assert.Equal(new[] { "cars" }, fixture.Scene.Find("gem")!.GetComponent<Contacts>()!.Tags);
        // Had the gem held it up, the car would have stopped near y 1, the sum of the two radii.
        // Being below -0.5 means its centre passed the gem's.
        Assert.True(fixture.Scene.Find("car")!.Transform.Position.Y < -0.5f, "the car fell through the trigger");
        // An exact comparison: the kinematic gem must not have been nudged at all.
        Assert.Equal(Vector3.Zero, fixture.Scene.Find("gem")!.Transform.Position);
    }

    [Fact]
    public void ForceMovesAndPositionalMovesAreIntegratedPerStepAndFreezeAtTimeScaleZero()
    {
        RigidBody? body = null;
        var fixture = new EngineFixture(scene =>
        {
            var o = scene.CreateObject("body");
            body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Mass = 2f;
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            o.AddComponent<SphereCollider>();
            o.AddComponent<Pusher>();
        });

        fixture.StepFrames(1, 0.02f);
        // Kept to compare with after the pause. A frame as long as this one gives exactly one
        // step, which the numbers below rely on.
        var steps = fixture.Runtime.Time.PhysicsStepCount;
        Assert.Equal(1, steps);

        // Force 10 on mass 2 over 0.02 s: 0.1 units per second; the move adds 1 unit along x.
        Assert.Equal(0.1f, body!.Velocity.Y, 3);
        Assert.Equal(1f, body.Transform.Position.X, 3);

        // At time scale zero the ten frames still run but must add no step, so Pusher is not
        // called again and neither its force nor its move can pile up.
        fixture.Runtime.Time.TimeScale = 0f;
        fixture.StepFrames(10, 0.02f);
        Assert.Equal(steps, fixture.Runtime.Time.PhysicsStepCount);
    }

    /// <summary>
    /// Rebuilds the same two-object scene three times over and counts bodies, so anything that
    /// survives a switch adds up.
    /// </summary>
    [Fact]
    public void ASceneSwitchRemovesEveryBodyIncludingFixedOnes()
    {
        static void Build(Scene scene)
        {
            scene.CreateObject("ground").AddComponent<SphereCollider>().Radius = 10f;
            var ball = scene.CreateObject("ball");
            ball.Transform.Position = new Vector3(0, 12, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
        }

        var fixture = new EngineFixture(Build, ("Again", Build));
        fixture.StepFrames(2);
        for (var load = 0; load < 3; load++)
        {
            // Goes to "Again", "Main" and "Again", so every load is a real change of scene.
            fixture.Runtime.Scenes.LoadScene(load % 2 == 0 ? "Again" : "Main");

            // The switch at the end of the first frame restarts the physics clock; two more frames make a step.
            fixture.StepFrames(3);
        }

        // One ground and one ball. If each switch left its fixed ground behind, the count would be
        // 5.
        Assert.Equal(2, fixture.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void ARestingBodyKeepsItsContactWithoutNewBeginsAndTouchesAnewAfterBeingLiftedOff()
    {
        var fixture = new EngineFixture(scene =>
        {
            var ground = scene.CreateObject("ground");
            ground.Tag = "Earth";
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            ground.AddComponent<Contacts>();

            var ball = scene.CreateObject("ball");
            ball.Tag = "meteor";
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
        });
        var ball = fixture.Scene.Find("ball")!;
        var body = ball.GetComponent<RigidBody>()!;
        // This is the recorder's own list, not a copy, so touches recorded during the later frames
        // appear in it.
        var seen = fixture.Scene.Find("ground")!.GetComponent<Contacts>()!.Tags;

        fixture.StepFrames(600, 0.02f);
        Assert.True(body.IsSleeping, "the ball never came to rest");
        // A further 100 frames with the ball asleep: a contact that was dropped and found again
        // during sleep would add a second "meteor".
        fixture.StepFrames(100, 0.02f);
        Assert.Equal(new[] { "meteor" }, seen);

        // Game code places the resting ball high above the ground: the body goes there too and
        // falls back, and landing again is a new touch.
        ball.Transform.Position = new Vector3(3, 4, 0);
        // Clears any leftover speed so the fall starts from rest at the new place.
        body.Velocity = Vector3.Zero;
        fixture.StepFrames(1, 0.02f);
        // Only x is compared, since y has already begun to fall during this step.
        Assert.Equal(3f, body.Position.X, 3);
        fixture.StepFrames(150, 0.02f);
        Assert.Equal(new[] { "meteor", "meteor" }, seen);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
    }

    /// <summary>
    /// Moves only the parent, never the body's own object, so the body can learn of the move only
    /// through the transform hierarchy.
    /// </summary>
    [Fact]
    public void ABodyUnderAMovingParentFollowsIt()
    {
        var fixture = new EngineFixture(scene =>
        {
            var carrier = scene.CreateObject("carrier");
            var rider = carrier.CreateChild("rider");
            rider.Transform.LocalPosition = new Vector3(0, 1, 0);
            rider.AddComponent<RigidBody>().IsKinematic = true;
            rider.AddComponent<SphereCollider>();
        });
        var carrier = fixture.Scene.Find("carrier")!;
        var rider = carrier.Children[0].GetComponent<RigidBody>()!;
        fixture.StepFrames(2, 0.02f);

        carrier.Transform.Position = new Vector3(5, 0, 0);
        fixture.StepFrames(1, 0.02f);

        // The carrier's new position (5, 0, 0) plus the rider's local offset (0, 1, 0), reached
        // within a single step.
        Assert.Equal(new Vector3(5, 1, 0), rider.Position);
    }

    [Fact]
    public void AStepMarkedIdleWhileTheBodyRestsIsLeftOutWhileItSleepsAndBackTheMomentItWakes()
    {
        var journal = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            scene.CreateObject("ground").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var ball = scene.CreateObject("ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<IdleStep>().Journal = journal;
            // Added after IdleStep on the same object, so its entry follows "idle:physics" in
            // every step where both run. It isn't marked idle and shows that steps went on.
            ball.AddComponent<Recorder>().Journal = journal;
        });
        var ball = fixture.Scene.Find("ball")!;
        var body = ball.GetComponent<RigidBody>()!;
        fixture.StepFrames(600, 0.02f);
        Assert.True(body.IsSleeping, "the ball never came to rest");

        // Drops everything written while the ball fell and settled, when the idle step still ran.
        journal.Clear();
        fixture.StepFrames(10, 0.02f);
        // Ten steps give ten entries from Recorder and none from IdleStep. The filter keeps only
        // the entries about physics steps.
        Assert.Equal(Enumerable.Repeat(":physics", 10), journal.Where(e => e.EndsWith("physics")));

        // Woken by code: the body wakes in the next world step, and from the step after it
        // runs again, in creation order, just as the body then reports itself awake.
        body.Velocity = new Vector3(0, 3, 0);
        journal.Clear();
        fixture.StepFrames(2, 0.02f);
        Assert.False(body.IsSleeping);
        // Three entries for two steps: in the first the body still sleeps as components are
        // called, so only Recorder writes; in the second both write, IdleStep first.
        Assert.Equal(new[] { ":physics", "idle:physics", ":physics" }, journal.Where(e => e.EndsWith("physics")));
    }

    [Fact]
    public void ACrowdTouchingAtOnceOutgrowsTheSmallPairTableAndEachBeginsOnceInCreationOrder()
    {
        // More pairs than half of the world's starting pair table: Jitter must grow it mid-step
        // without losing a pair, and the begins arrive in the bodies' order, not the table's.
        const int rocks = 600;
        var fixture = new EngineFixture(scene =>
        {
            var planet = scene.CreateObject("planet");
            planet.AddComponent<SphereCollider>().Radius = 20f;
            planet.AddComponent<Contacts>();
            for (var i = 0; i < rocks; i++)
            {
                // Spread evenly over the surface (a golden-angle spiral), each resting a hair into the ground.
                var y = 1f - (2f * i + 1f) / rocks;
                var ring = MathF.Sqrt(1f - y * y);
                var angle = i * 2.39996323f;
                var rock = scene.CreateObject("rock");
                rock.Tag = "rock" + i;
                // 20.49 is 0.01 less than the radii 20 and 0.5 together, so every rock touches at
                // once. Neighbours lie about 3 apart, so rocks don't touch each other.
                rock.Transform.Position = new Vector3(MathF.Cos(angle) * ring, y, MathF.Sin(angle) * ring) * 20.49f;
                rock.AddComponent<RigidBody>().UseGravity = false;
                rock.AddComponent<SphereCollider>();
            }
        });
        var pairTable = fixture.Runtime.Physics.JitterWorld.DynamicTree;
        // Pins the size before any step; without it, the growth check after stepping could pass on
        // a table that merely started larger.
        Assert.Equal(JitterInternals.StartingPairSlots, pairTable.HashSetInfo.TotalSize);

        fixture.StepFrames(3, 0.02f);

        Assert.True(pairTable.HashSetInfo.TotalSize > JitterInternals.StartingPairSlots);
        var seen = fixture.Scene.Find("planet")!.GetComponent<Contacts>()!.Tags;
        // Compares the whole sequence, so a lost pair, a repeated one and a wrong order all fail.
        Assert.Equal(Enumerable.Range(0, rocks).Select(i => "rock" + i), seen);
    }

    /// <summary>
    /// Appends without looking for duplicates, so the length of the list counts the begins and its
    /// order is the order of delivery.
    /// </summary>
    private sealed class Contacts : Component
    {
        public List<string> Tags = new();

        protected internal override void OnCollisionBegin(Collision collision) => Tags.Add(collision.OtherTag);
    }

    private sealed class DestroysCarOnTouch : Component
    {
        public int Hits;

        /// <summary>
        /// Counts before destroying, and ignores everything but the car, so meteors touching each
        /// other would not raise Hits.
        /// </summary>
        protected internal override void OnCollisionBegin(Collision collision)
        {
            if (collision.OtherTag == "cars")
            {
                Hits++;
                collision.Other.Destroy();
            }
        }
    }

    [IdleWhileBodyRests]
    private sealed class IdleStep : Component
    {
        /// <summary>
        /// Replaced by the test with the list Recorder also writes to; sharing one list is what
        /// makes the order between the two visible.
        /// </summary>
        public List<string> Journal = new();

        protected internal override void OnPhysicsStep() => Journal.Add("idle:physics");
    }

    private sealed class Pusher : Component
    {
        /// <summary>
        /// Puts the force on y and the move on x, so the test can check each effect without the
        /// other mixed in. The move is relative to the current position, so every step adds another
        /// unit. The object must have a RigidBody.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            var body = Object.GetComponent<RigidBody>()!;
            body.AddForce(new Vector3(0, 10, 0));
            body.MovePosition(body.Position + new Vector3(1, 0, 0));
        }
    }
}
