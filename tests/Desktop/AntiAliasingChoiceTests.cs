/*
 * Checks the three steps from a renderer's name to the anti-aliasing in force: whether the name
 * means software, what the setting resolves to, and what the context's sample count says was
 * really drawn.
 */
using OrbitRally.Desktop.Rendering;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Desktop;

public sealed class AntiAliasingChoiceTests
{
    /// <summary>
    /// Hardware drivers name LLVM and Mesa as well, so neither word alone may decide; an unknown
    /// name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("unknown", false)]
    public void Software_renderers_are_told_by_their_name(string renderer, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(renderer));

    /// <summary>
    /// The software flag changes the result for Auto alone: Msaa4x stays Msaa4x even on a software
    /// renderer.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, false, AntiAliasing.Msaa4x)]
    [InlineData(AntiAliasing.Auto, true, AntiAliasing.Off)]
    [InlineData(AntiAliasing.Msaa4x, true, AntiAliasing.Msaa4x)]
    [InlineData(AntiAliasing.EdgeFilter, false, AntiAliasing.EdgeFilter)]
    [InlineData(AntiAliasing.Off, false, AntiAliasing.Off)]
    public void Auto_is_multisampling_on_a_graphics_card_and_none_on_a_software_renderer_and_a_choice_stands(AntiAliasing setting, bool software, AntiAliasing drawn) =>
        Assert.Equal(drawn, AntiAliasingChoice.Resolve(setting, software));

    /// <summary>
    /// Four samples mean multisampling even when Off was asked for, and 0 or 1 mean none.
    /// EdgeFilter stands with no samples, since the count cannot reveal it.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Msaa4x, 4, AntiAliasing.Msaa4x)]
    [InlineData(AntiAliasing.Msaa4x, 0, AntiAliasing.Off)]
    [InlineData(AntiAliasing.Off, 4, AntiAliasing.Msaa4x)]
    [InlineData(AntiAliasing.Off, 1, AntiAliasing.Off)]
    [InlineData(AntiAliasing.EdgeFilter, 0, AntiAliasing.EdgeFilter)]
    public void What_is_drawn_follows_the_samples_the_context_reports_not_the_choice(AntiAliasing mode, int samples, AntiAliasing drawn) =>
        Assert.Equal(drawn, AntiAliasingChoice.Drawn(mode, samples));
}
