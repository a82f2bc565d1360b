using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Engine;

/// <summary>
/// Where the engine is put together: the one place that names every system a runtime is made
/// with. The runtime sits with the object model at the bottom, so that physics and the UI can
/// build on objects and components; it is handed their constructors here, as the assembly loads.
/// </summary>
internal static class EngineAssembly
{
    // A module initializer, not a call each host makes: every runtime, a test's or a rehearsal's
    // too, gets its systems, and all this one does is store a constructor.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine composing its own systems; it reaches nothing outside the assembly.")]
    internal static void HandSystemsToRuntimes() =>
        EngineSystems.Make = static runtime => new EngineSystems(new PhysicsWorld(runtime), new UiEventSystem(runtime), new PointerDragSystem(runtime));
}
