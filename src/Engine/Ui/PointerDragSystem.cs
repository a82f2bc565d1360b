using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Engine.Ui;

/// <summary>
/// The drag hook: a pointer pressed on a 3D object (not on a button) picks the object under it;
/// while the pointer stays down, the object's drag hooks run every frame.
/// </summary>
public sealed class PointerDragSystem : IFrameStage
{
    private readonly GameRuntime runtime;
    private SceneObject? dragged;

    internal PointerDragSystem(GameRuntime runtime) => this.runtime = runtime;

    public SceneObject? Dragged => dragged;

    void IFrameStage.RunFrame() => RunFrame();

    internal void RunFrame()
    {
        var input = runtime.Input;
        if (!input.PointerHeld)
        {
            dragged = null;
            return;
        }

        if (input.PointerPressed && !runtime.Ui.PointerCaptured)
        {
            dragged = Pick();
        }

        if (dragged is { IsDestroyed: false, IsPendingDestroy: false })
        {
            runtime.DeliverDrag(dragged);
        }
    }

    private SceneObject? Pick()
    {
        var camera = Camera.Main(runtime);
        if (camera is null)
        {
            return null;
        }

        var (origin, direction) = camera.ScreenRay(runtime.Input.PointerPosition, runtime.Input.ScreenSize);
        return runtime.Physics.Raycast(origin, direction, camera.FarPlane, out _);
    }
}
