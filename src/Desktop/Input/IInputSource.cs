using OrbitRally.Engine.Input;

namespace OrbitRally.Desktop.Input;

/// <summary>The devices a player plays with, read into the runtime's input at the start of each frame.</summary>
public interface IInputSource
{
    void Read(InputState input);
}
