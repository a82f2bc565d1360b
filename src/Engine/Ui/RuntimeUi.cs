using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Ui;

/// <summary>A runtime's UI input, for code that knows the UI (the runtime itself only gives it its turn in the frame).</summary>
public static class RuntimeUi
{
    extension(GameRuntime runtime)
    {
        public UiEventSystem Ui => (UiEventSystem)runtime.Systems.Ui;

        public PointerDragSystem Pointer => (PointerDragSystem)runtime.Systems.Pointer;
    }
}
