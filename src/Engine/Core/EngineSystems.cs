namespace OrbitRally.Engine.Core;

/// <summary>
/// What a frame asks of the physics world. The world's bodies and colliders are components, so
/// the world lives above the object model and the runtime holds it by this face only;
/// <c>runtime.Physics</c> gives the world itself.
/// </summary>
internal interface IPhysicsSteps
{
    void BeginStep();

    void Step(float seconds);

    /// <summary>Bodies made now for clones of <paramref name="template"/> to take when they are placed (none when it has no rigid body).</summary>
    void ReserveBodies(SceneObject template, int count);

    /// <summary>Bodies kept aside for clones beyond the reserve (none when the template has no rigid body).</summary>
    void ReserveSpareBodies(SceneObject template, int count);

    void MakeRoomForMoreBodies(int count);
}

/// <summary>A system of the engine that has one turn in each frame, at its place in the frame's order.</summary>
internal interface IFrameStage
{
    void RunFrame();
}

/// <summary>The systems a runtime is built with that live above the object model: physics, then the UI's pointer and keys, then the drag.</summary>
internal sealed record EngineSystems(IPhysicsSteps Physics, IFrameStage Ui, IFrameStage Pointer)
{
    /// <summary>
    /// Makes a runtime's systems. The object model cannot name what is built on it, so the one
    /// place that names them all (<c>OrbitRally.Engine.EngineAssembly</c>) sets this as the
    /// assembly loads, before any runtime can exist.
    /// </summary>
    internal static Func<GameRuntime, EngineSystems> Make { get; set; } = null!;
}
