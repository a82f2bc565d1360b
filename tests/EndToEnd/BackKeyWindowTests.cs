namespace OrbitRally.Tests.EndToEnd;

/// <summary>The back key and quick key taps, pressed on the real window.</summary>
[Collection(nameof(BackKeyWindowTests))]
public sealed class BackKeyWindowTests
{
    [WindowFact]
    public void AShortAndALongEscapeTapInTheGarageEachGoOneStepBack()
    {
        foreach (var holdMs in new[] { 20, 500 })
        {
            using var game = LiveGame.Start("--scene", "carSelect");
            game.WaitForLine("Showing carSelect.");
            game.WaitForScreen("GARAGE");
            game.PointAtNothing();

            game.Tap("Escape", holdMs);
            game.WaitForLine("Showing Menu.");
            var menu = game.WaitForScreen("BEST DISTANCES");
            Assert.DoesNotContain("Leave Orbit Rally?", menu);

            // The next tap is a fresh press on the menu: now it asks.
            game.Tap("Escape", holdMs);
            var asked = game.WaitForScreen("Leave Orbit Rally?");
            game.Keep(game.Screenshot($"menu-quit-after-{holdMs}ms"), "back-key");
        }
    }
}
