using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Replays;

/// <summary>A run's HUD lines as they read at its end, to be shown again, still, behind its game-over panel.</summary>
/// <param name="Caption">The daily sky's or the raced file's line under the best; null on an ordinary run.</param>
public sealed record HudReading(string Lives, string Distance, string Best, string Diamonds, string? Caption);

/// <summary>The texts of a run's HUD that its end is read from.</summary>
public sealed record HudLines(Text Lives, Text Distance, Text Best, Text Diamonds, Text? Caption)
{
    public HudReading Read() => new(Lives.Content, Distance.Content, Best.Content, Diamonds.Content, Caption?.Content);
}
