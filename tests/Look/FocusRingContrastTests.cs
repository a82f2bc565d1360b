using OrbitRally.Desktop.Ui;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Tests.Look;

public sealed class FocusRingContrastTests
{
    public static TheoryData<string, Color> ButtonColours => new()
    {
        { "primary", UiTheme.Primary },
        { "go", UiTheme.Go },
        { "danger", UiTheme.Danger },
        { "quiet", UiTheme.Quiet },
        { "accent", UiTheme.Accent },
        { "engine default", new Button().Color },
    };

    /// <summary>Against the face a focused button is drawn with, one of the ring's two tones stands out at 3:1 or more.</summary>
    [Theory]
    [MemberData(nameof(ButtonColours))]
    public void TheFocusRingStandsOutAtThreeToOneAgainstEveryButtonColour(string name, Color colour)
    {
        var button = new LookFixture("Menu").Find("play").GetComponent<Button>()!;
        button.Color = colour;
        button.IsFocused = true;
        var face = UiRenderer.FaceColor(button);

        var best = Math.Max(Contrast(UiRenderer.FocusRing, face), Contrast(UiRenderer.FocusRingEdge, face));

        Assert.True(best >= 3.0, $"The focus ring stands out only {best:0.00}:1 against the {name} button.");
    }

    // The contrast ratio of two colours by their relative luminance, as the web's accessibility guidelines define it.
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
