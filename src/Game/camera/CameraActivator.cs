using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Cameras;

/// <summary>
/// Switches its car's follow camera on at set-up and never off. Each car has its own subclass,
/// which only names the field that holds the camera.
/// </summary>
public abstract class CameraActivator<TCamera> : Component
    where TCamera : FollowCamera
{
    /// <summary>The follow camera this activator switches on.</summary>
    public abstract TCamera? Camera { get; set; }

    protected override void OnSetUp()
    {
        if (Camera is { } camera)
        {
            camera.Enabled = true;
        }
    }
}
