using BenchmarkDotNet.Attributes;
using OrbitRally.Desktop.Ui;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Bench;

/// <summary>
/// The run's distance counter as the window shows it, one new tenth per operation: the value
/// written into its text, and the text laid out again for drawing (encoded and measured with the
/// window's own font), far past the distances a run reaches first.
/// </summary>
[MemoryDiagnoser]
public class HudTextBenchmark
{
    private const int TenthsPerInvoke = 1000;

    private readonly Text distance = new() { FontSize = 56f };
    private readonly Text best = new() { FontSize = 24f };
    private UiFont font = null!;
    private TextLayouts layouts = null!;
    private int tenths = 1_000_000;

    [GlobalSetup]
    public void LoadFont()
    {
        font = UiFont.LoadForMeasuring() ?? throw new InvalidOperationException($"The bundled UI font {UiFont.BundledPath} is missing.");
        layouts = new TextLayouts(font);
    }

    [Benchmark(OperationsPerInvoke = TenthsPerInvoke)]
    public float NewTenth()
    {
        var width = 0f;
        for (var i = 0; i < TenthsPerInvoke; i++)
        {
            var metres = ++tenths / 10f;
            DistanceText.Show(distance, "", metres);
            DistanceText.Show(best, "d = ", metres);
            width += layouts.For(distance, 8f).UnitWidths[0] + layouts.For(best, 8f).UnitWidths[0];
        }

        return width;
    }

    [GlobalCleanup]
    public void Unload() => font.Dispose();
}
