using OrbitRally.Engine.Core;

namespace OrbitRally.Desktop.Host;

/// <summary>
/// Something a mode plugs into the <see cref="GameHost"/>: a script that presses keys or steers
/// (the bot, the tour, a held key, a replay's frames), a tally or meter of the frames, a window's
/// own events. Before the engine frame the plugins run in the order they were given; after it in
/// the reverse order, so the first plugged in sees the frame last and a meter given last measures
/// the engine frame alone.
/// </summary>
public interface IFramePlugin
{
    /// <summary>After the devices were read and the key bindings applied, before the engine frame.</summary>
    void BeforeFrame(GameRuntime runtime)
    {
    }

    /// <summary>After the engine frame and the sound, before anything is drawn.</summary>
    void AfterFrame(GameRuntime runtime)
    {
    }

    /// <summary>When there is a drawing: after the 3D view and the UI were drawn, before the frame is shown.</summary>
    void Drawn(GameRuntime runtime, IFramePicture picture)
    {
    }

    /// <summary>True once the plugin's work is done: the frame just run is the session's last.</summary>
    bool Finished => false;
}
