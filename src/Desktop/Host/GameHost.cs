using OrbitRally.Desktop.Input;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Settings;

namespace OrbitRally.Desktop.Host;

/// <summary>
/// Runs a started game frame by frame, each frame's duties in one order for every mode:
/// <list type="number">
/// <item>input: the devices (<see cref="Devices"/>), then the player's back keys, then what the plugins press or steer;</item>
/// <item>the engine frame, <see cref="GameRuntime.Advance"/>, for the time the <see cref="IFrameClock"/> gives
/// (each preference it writes is only staged for the store's writer thread, which commits it about a frame later);</item>
/// <item>the sound (<see cref="Audio"/>), then the plugins' look at the frame just run;</item>
/// <item>drawing (<see cref="Sink"/>): the 3D view and the UI, the plugins' pictures, then the frame is shown;</item>
/// <item>the frame report (<see cref="Report"/>).</item>
/// </list>
/// The window, headless play, the bot, a headless replay, the crash drill and the tour differ only
/// by what they plug in: a drawing sink or none, the wall clock or a stepped one, devices or
/// scripts. The session ends before a frame when a signal asks it to or the window was closed,
/// and after the frame the game asks to quit in, the frame limit, the game-time limit, or the
/// frame a plugin says it is done in.
/// </summary>
public sealed class GameHost
{
    private readonly GameRuntime runtime;
    private readonly IFrameClock clock;
    private readonly List<IFramePlugin> plugins;

    public GameHost(GameRuntime runtime, IFrameClock clock, params IEnumerable<IFramePlugin?> plugins)
    {
        this.runtime = runtime;
        this.clock = clock;
        this.plugins = [.. plugins.OfType<IFramePlugin>()];
    }

    /// <summary>The keyboard, the pointer and the pad; null when nobody plays at a device.</summary>
    public IInputSource? Devices { get; init; }

    /// <summary>Feeds the sound device's streams after each frame; null with no device.</summary>
    public Action? Audio { get; init; }

    /// <summary>Where frames are drawn; null draws nothing.</summary>
    public IFrameSink? Sink { get; init; }

    public IFrameReport? Report { get; init; }

    /// <summary>The session's last frame is the one that brings <see cref="Frames"/> to this; null for no limit.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>The session's last frame is the one that brings game time to this; null for no limit.</summary>
    public double? QuitAfterGameSeconds { get; init; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs frames until the session ends.</summary>
    public void Run()
    {
        while (!ExitSignals.Requested && Sink is not { Closed: true } && !Ended())
        {
            RunFrame();
        }
    }

    /// <summary>Runs one frame; true when it was the session's last.</summary>
    public bool RunFrame()
    {
        if (Devices is { } devices)
        {
            devices.Read(runtime.Input);
            Report?.AfterInput(runtime.Input);
        }

        PlayerSettings.Current.Keys.ApplyBackKeys(runtime.Input);
        foreach (var plugin in plugins)
        {
            plugin.BeforeFrame(runtime);
        }

        runtime.Advance(clock.Next(Frames));
        Audio?.Invoke();
        for (var i = plugins.Count - 1; i >= 0; i--)
        {
            plugins[i].AfterFrame(runtime);
        }

        Frames++;
        var last = Ended();
        if (Sink is { } sink)
        {
            sink.Draw(runtime);
            foreach (var plugin in plugins)
            {
                plugin.Drawn(runtime, sink);
            }

            sink.Present(last);
        }

        Report?.Shown(runtime);
        return last;
    }

    private bool Ended()
    {
        if (runtime.QuitRequested || Frames >= FrameLimit || runtime.Time.Time >= QuitAfterGameSeconds)
        {
            return true;
        }

        foreach (var plugin in plugins)
        {
            if (plugin.Finished)
            {
                return true;
            }
        }

        return false;
    }
}
