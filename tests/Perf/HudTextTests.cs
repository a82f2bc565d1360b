/*
 * Runs a one-scene game for two frames with a different stored best before each, and compares the
 * text's Revision across them to tell a rewritten text from one left alone.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Perf;

/// <summary>The HUD's distance texts change only when what they show changes.</summary>
public sealed class HudTextTests
{
    /// <summary>
    /// 1.01 and 1.04 both show as 1.0, so no rewrite is due; 1.06 rounds up to 1.1. 99.94 shows as
    /// 99.9 and 99.96 as 100.0, a change that also adds a digit.
    /// </summary>
    [Theory]
    [InlineData(1.01f, 1.04f, false, "d = 1.0m")]
    [InlineData(1.01f, 1.06f, true, "d = 1.1m")]
    [InlineData(99.94f, 99.96f, true, "d = 100.0m")]
    public void Best_display_changes_its_text_only_when_its_tenths_change(float first, float second, bool rebuilt, string shown)
    {
        Text? text = null;
        var registry = new SceneRegistry().Add("Hud", scene =>
        {
            text = scene.CreateObject("Best").AddComponent<Text>();
            scene.CreateObject("BestDisplay").AddComponent<HighScoreOnEarth>().bestOnEarth = text;
        });
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Hud");

        runtime.Preferences.SetFloat(PreferenceKeys.BestOnEarth, first);
        runtime.Frame(1f / 60f);
        var before = text!.Revision;
        runtime.Preferences.SetFloat(PreferenceKeys.BestOnEarth, second);
        runtime.Frame(1f / 60f);

        Assert.Equal(rebuilt, before != text.Revision);
        Assert.Equal(shown, text.Content);
    }
}
