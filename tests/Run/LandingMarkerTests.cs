using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Scenes.Feedback;
using Xunit.Abstractions;

namespace OrbitRally.Tests.Run;

public sealed class LandingMarkerTests(ITestOutputHelper output)
{
    /// <summary>The window's shape: the chase camera's view is judged as the player's screen shows it.</summary>
    private const float Aspect = 16f / 9f;

    /// <summary>How long before a hit the player must already have been able to see it coming.</summary>
    private const double Warning = 1.0;

    [Fact]
    public void A_mark_lies_on_the_ground_under_its_falling_meteor_grows_as_it_nears_and_goes_on_landing()
    {
        using var world = RunWorld.StartGame(Planets.Earth.SceneName, seed: 5);
        world.Frames(2);
        var planet = world.Runtime.FindFirst<PlanetScript>()!;
        var radius = PlanetSize.RadiusOf(planet);
        var marker = world.All<LandingMarker>().First();
        var meteor = marker.Transform;
        var mark = marker.mark!;

        var sizes = new List<float>();
        var alphas = new List<float>();
        while (!marker.Landed)
        {
            var outward = Vector3.Normalize(meteor.Position - planet.Transform.Position);
            var onGround = mark.Transform.Position - planet.Transform.Position;
            Assert.InRange(onGround.Length() - radius, 0f, 0.1f);
            Assert.True(Vector3.Dot(Vector3.Normalize(onGround), outward) > 0.9999f, "The mark is not under its meteor.");
            Assert.True(Vector3.Dot(mark.Transform.Up, outward) > 0.999f, "The mark does not lie flat on the ground.");
            sizes.Add(mark.Transform.LossyScale.X);
            alphas.Add(mark.GetComponent<MeshRenderer>()!.Tint.A);
            world.Frames(1);
            Assert.True(sizes.Count < 400, "The meteor never landed.");
        }

        Assert.True(sizes.Count > 60, $"The mark showed for only {sizes.Count} frames before the landing.");
        Assert.True(sizes[^1] > sizes[0] * 1.8f && alphas[^1] > alphas[0] * 2f, "The mark does not grow and darken as the meteor nears.");
        Assert.False(mark.ActiveInHierarchy);
    }

    // A careless player who weaves at random, and one who never steers: both are hit often
    // enough to judge. The steering bot is not among them: it sees every meteor and is seldom hit.
    // Most hits are rocks already lying on the road; those from above are told apart, as only
    // their marks warn of them.
    [Fact]
    public void Over_two_minute_runs_nine_hits_in_ten_were_in_sight_a_second_before()
    {
        var drivers = new[] { ("weaving", 11), ("weaving", 12), ("weaving", 13), ("weaving", 14), ("weaving", 15), ("straight", 11), ("straight", 12) };
        int hits = 0, seen = 0, fromAbove = 0, fromAboveSeen = 0, marks = 0, marksSeen = 0;
        foreach (var (driver, seed) in drivers)
        {
            var sight = PlaySeen(driver, seed, seconds: 120);
            output.WriteLine($"{driver}, seed {seed}: {sight.Seen} of {sight.Hits} hits in sight {Warning} s before; from above {sight.FromAboveSeen} of {sight.FromAbove}.");
            hits += sight.Hits;
            seen += sight.Seen;
            fromAbove += sight.FromAbove;
            fromAboveSeen += sight.FromAboveSeen;
            marks += sight.Marks;
            marksSeen += sight.MarksSeen;
        }

        output.WriteLine($"All: {seen} of {hits} hits ({100.0 * seen / hits:0.0} %); from above {fromAboveSeen} of {fromAbove}; {marksSeen} of {marks} marks in sight while their meteor fell.");

        // The sight test must be a real one: most meteors come down out of the player's view.
        Assert.True(marksSeen < 0.6 * marks, $"{marksSeen} of {marks} marks were in sight while falling: the view is judged too wide.");
        // A hit from above is rare (between one in twenty and one in a hundred, as the runs' random
        // streams fall), too rare to ask a number of them of fourteen minutes of play; the ones
        // there are must still have shown their mark.
        Assert.True(hits >= 20, $"Only {hits} hits: too few to judge.");
        Assert.True(seen >= 0.9 * hits, $"Only {seen} of {hits} hits were in sight {Warning} s before.");
        Assert.True(fromAboveSeen >= 0.9 * fromAbove, $"Only {fromAboveSeen} of {fromAbove} meteors from above showed their mark {Warning} s before.");
    }

    private static (int Hits, int Seen, int FromAbove, int FromAboveSeen, int Marks, int MarksSeen) PlaySeen(string driver, int seed, double seconds)
    {
        using var world = RunWorld.StartGame(Planets.Earth.SceneName, seed);
        var runtime = world.Runtime;
        var hands = new Random(seed);
        Key? heldKey = null;
        var holdUntil = 0.0;
        var firstInSight = new Dictionary<SceneObject, double>(ReferenceEqualityComparer.Instance);
        var markers = new List<LandingMarker>();
        var hitsOn = new List<HitRecorder>();
        HitRecorder? recorder = null;
        double gameOverAt = double.NaN;
        int hits = 0, seen = 0, fromAbove = 0, fromAboveSeen = 0, marks = 0, marksSeen = 0;
        var allMarks = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);

        for (var frame = 0; frame < seconds * 60; frame++)
        {
            if (driver == "weaving")
            {
                if (runtime.Time.Time >= holdUntil)
                {
                    heldKey = hands.Next(3) switch { 0 => (Key?)Key.Left, 1 => Key.Right, _ => (Key?)null };
                    holdUntil = runtime.Time.Time + 0.3 + hands.NextDouble() * 1.2;
                }

                runtime.Input.SetKey(Key.Left, heldKey == Key.Left);
                runtime.Input.SetKey(Key.Right, heldKey == Key.Right);
            }

            world.Frames(1);
            var now = runtime.Time.Time;
            if (runtime.FindFirst<car1Destroyed>() is { } lives && (recorder is null || recorder.Object != lives.Object))
            {
                recorder = lives.Object.AddComponent<HitRecorder>();
                marks += allMarks.Count;
                allMarks.Clear();
                firstInSight.Clear();
            }

            if (Camera.Main(runtime) is { } camera && runtime.FindFirst<PlanetScript>() is { } planet)
            {
                runtime.FindAll(markers);
                foreach (var marker in markers)
                {
                    allMarks.Add(marker.Object);
                    // Once down, the rock itself is the warning: it sits on the ground in plain view.
                    var spot = marker.Landed ? marker.Transform.Position : marker.GroundPoint;
                    if (!firstInSight.ContainsKey(marker.Object) && InSight(camera.Transform, camera.FieldOfView, planet.Transform.Position, spot))
                    {
                        firstInSight[marker.Object] = now;
                        marksSeen += marker.Landed ? 0 : 1;
                    }
                }
            }

            foreach (var (meteor, at, landed) in recorder?.TakeHits() ?? [])
            {
                hits++;
                fromAbove += landed ? 0 : 1;
                if (firstInSight.TryGetValue(meteor, out var sightedAt) && sightedAt <= at - Warning)
                {
                    seen++;
                    fromAboveSeen += landed ? 0 : 1;
                }
            }

            if (car1Destroyed.Instance is { isDeadcheck: true })
            {
                if (double.IsNaN(gameOverAt))
                {
                    gameOverAt = now;
                }
                else if (now - gameOverAt > 2)
                {
                    runtime.FindFirst<playAgain>()!.PlayAgain();
                    gameOverAt = double.NaN;
                }
            }
        }

        return (hits, seen, fromAbove, fromAboveSeen, marks + allMarks.Count, marksSeen);
    }

    /// <summary>Whether a point on the planet's surface is inside the camera's view and on the planet's near side.</summary>
    private static bool InSight(Transform camera, float verticalFov, Vector3 planetCentre, Vector3 spot)
    {
        var local = Vector3.Transform(spot - camera.Position, Quaternion.Inverse(camera.Rotation));
        if (local.Z <= 0.1f)
        {
            return false;
        }

        var halfHeight = MathF.Tan(verticalFov * MathF.PI / 360f);
        var facesCamera = Vector3.Dot(spot - planetCentre, camera.Position - spot) > 0f;
        return facesCamera && MathF.Abs(local.Y / local.Z) <= halfHeight && MathF.Abs(local.X / local.Z) <= halfHeight * Aspect;
    }

    /// <summary>Notes every meteor that strikes the car, when, and whether it had already landed.</summary>
    private sealed class HitRecorder : Component
    {
        private readonly List<(SceneObject Meteor, double At, bool Landed)> hits = new();

        public List<(SceneObject Meteor, double At, bool Landed)> TakeHits()
        {
            var taken = new List<(SceneObject, double, bool)>(hits);
            hits.Clear();
            return taken;
        }

        protected internal override void OnCollisionBegin(Collision collision)
        {
            if (collision.OtherTag == "meteor")
            {
                hits.Add((collision.Other, Runtime.Time.Time, collision.Other.GetComponent<LandingMarker>() is { Landed: true }));
            }
        }
    }
}
