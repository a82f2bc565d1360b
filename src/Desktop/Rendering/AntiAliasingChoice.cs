using OrbitRally.Game.Settings;

namespace OrbitRally.Desktop.Rendering;

/// <summary>What the window does about jagged edges, once the setting meets the renderer.</summary>
internal static class AntiAliasingChoice
{
    /// <summary>
    /// The mode to draw with. Auto takes 4× multisampling on a graphics card. On a software
    /// renderer it takes none: there multisampling doubles the processor time of a frame, and
    /// even the edge filter's extra full-screen passes add nearly half, which a player on such
    /// a machine feels more than the stair steps it smooths.
    /// </summary>
    public static AntiAliasing Resolve(AntiAliasing setting, bool softwareRenderer) => setting switch
    {
        AntiAliasing.Auto => softwareRenderer ? AntiAliasing.Off : AntiAliasing.Msaa4x,
        _ => setting,
    };

    /// <summary>
    /// What a window draws with, given the mode chosen and the samples per pixel its context
    /// reports: multisampling only where the framebuffer really has samples, whatever was asked.
    /// </summary>
    public static AntiAliasing Drawn(AntiAliasing mode, int samples) =>
        samples > 1 ? AntiAliasing.Msaa4x : mode == AntiAliasing.Msaa4x ? AntiAliasing.Off : mode;
}
