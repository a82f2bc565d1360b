using System.Text.Json;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Desktop.Rigs;

/// <summary>
/// A test aid (<c>--report-layout</c>): after each frame whose pressable buttons differ from the
/// last frame's, prints one line, <c>LAYOUT</c> and a JSON list of the buttons a click would press,
/// each with its object's name, its parent's name, its label and its rectangle in window pixels. A window test then
/// presses a button by its label, with a real pointer, where the game really drew it.
/// </summary>
internal sealed class LayoutReport
{
    public const string Prefix = "LAYOUT ";

    private readonly List<(Button Button, ScreenRect Rect)> pressable = new();
    private readonly List<PressableButton> shown = new();
    private string last = "";

    public void AfterFrame(GameRuntime runtime)
    {
        runtime.Ui.ListPressable(runtime.Input.ScreenSize, pressable);
        shown.Clear();
        foreach (var (button, rect) in pressable)
        {
            shown.Add(new PressableButton(button.Object.Name, button.Object.Parent?.Name ?? "", LabelOf(button), (int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height));
        }

        var line = Prefix + JsonSerializer.Serialize(shown, LayoutJson.Default.ListPressableButton);
        if (line != last)
        {
            last = line;
            Console.WriteLine(line);
        }
    }

    // A button's label is the text drawn on it; an icon button has its icon's name.
    private static string LabelOf(Button button) =>
        button.Object.GetComponentInChildren<Text>() is { } text ? text.Characters.ToString() : button.Icon;
}

internal sealed record PressableButton(string Name, string Under, string Label, int X, int Y, int Width, int Height);

[System.Text.Json.Serialization.JsonSerializable(typeof(List<PressableButton>))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class LayoutJson : System.Text.Json.Serialization.JsonSerializerContext;
