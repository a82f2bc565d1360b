using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Replays;

/// <summary>
/// A see-through copy of the planet's best run's car, driving that run's path as the new run's
/// clock goes on. It has no body and no collider and draws no random number: it is only looks,
/// and changes nothing of the run. Once its run ends, it is gone.
/// </summary>
public sealed class GhostCar : Component
{
    public const float Opacity = 0.4f;

    // A cool glow of its own, so the copy reads as a ghost on the night side too.
    private static readonly Color Glow = new(0.2f, 0.4f, 0.6f);

    public List<GhostPose>? track;

    private double runTime;

    protected override void OnSetUp()
    {
        FadeOut(Object);
        Place();
    }

    private static void FadeOut(SceneObject part)
    {
        if (part.GetComponent<MeshRenderer>() is { } renderer)
        {
            var tint = renderer.Tint;
            renderer.Tint = new Color(0.5f + tint.R * 0.5f, 0.6f + tint.G * 0.4f, 0.7f + tint.B * 0.3f, Opacity);
            renderer.Emission = Glow;
        }

        // By index: the children's list is read through an interface, whose enumerator is a new object.
        var children = part.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FadeOut(children[i]);
        }
    }

    protected override void OnFrame()
    {
        runTime += Runtime.Time.FrameDeltaTime;
        Place();
    }

    private void Place()
    {
        if (track is not { Count: > 1 })
        {
            return;
        }

        var at = runTime / RunReplay.TrackStep;
        var index = (int)at;
        if (index >= track.Count - 1)
        {
            Object.SetActive(false);
            return;
        }

        var from = track[index];
        var to = track[index + 1];
        var t = (float)(at - index);
        Transform.Position = Vector3.Lerp(from.Position, to.Position, t);
        Transform.Rotation = Rotations.SlerpClamped(from.Rotation, to.Rotation, t);
    }
}
