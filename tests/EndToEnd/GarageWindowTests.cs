namespace OrbitRally.Tests.EndToEnd;

/// <summary>The garage on the real window, bought from with the keyboard as a player would.</summary>
[Collection(nameof(GarageWindowTests))]
public sealed class GarageWindowTests
{
    [WindowFact]
    public void A_purchase_marks_the_car_as_driven_and_the_balance_is_new_at_once()
    {
        using var game = LiveGame.Start("--scene", "carSelect");
        game.WaitForLine("Showing carSelect.");
        game.WaitForLabel(460, 610, 360, 80, "BUY : 49");
        game.Keep(game.Screenshot("garage"), "garage");
        Assert.Equal(Mark.None, MarkShown(game));
        game.PointAtNothing();

        // BUY : 49 has the focus as the garage opens.
        game.Tap("Return", 120);
        game.WaitForLabel(460, 610, 360, 80, "CURRENT");
        game.WaitForLabel(1125, 30, 110, 44, "50");
        game.WaitForLabel(770, 40, 100, 36, "1/15");
        Assert.Equal(Mark.Driving, MarkShown(game));
        game.Keep(game.Screenshot("garage-bought"), "garage");

        game.Tap("Right", 120);
        game.WaitForLabel(770, 40, 100, 36, "2/15");
        Assert.Equal(Mark.None, MarkShown(game));

        // Back on the car just bought: marked, and the button as the rules have it.
        game.Tap("Left", 120);
        game.WaitForLabel(770, 40, 100, 36, "1/15");
        game.WaitForLabel(460, 610, 360, 80, "SELECT");
        Assert.Equal(Mark.Driving, MarkShown(game));
    }

    private enum Mark
    {
        None,
        Owned,
        Driving,
    }

    // The mark's pill, above the power panel, read by the colour of its left end.
    private static Mark MarkShown(LiveGame game)
    {
        var (r, g, b, _) = PngReader.Read(game.Screenshot("mark")).Pixel(52, 582);
        return (r, g, b) switch
        {
            ( > 150, > 90, < 80) when r > g + 40 => Mark.Driving,
            ( < 100, > 120, _) => Mark.Owned,
            _ => Mark.None,
        };
    }
}
