using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>A runtime's physics world, for code that knows physics (the runtime itself only steps it).</summary>
public static class RuntimePhysics
{
    extension(GameRuntime runtime)
    {
        public PhysicsWorld Physics => (PhysicsWorld)runtime.Systems.Physics;
    }
}
