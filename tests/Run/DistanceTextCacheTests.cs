/*
 * Compares DistanceText.Format with a direct calculation over 20,000 distances, then checks that
 * two distances with the same text share one string object.
 */
using System.Globalization;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Run;

public class DistanceTextCacheTests
{
    [Fact]
    public void KeptTextsReadExactlyAsFreshlyFormattedOnesAndAreReused()
    {
        var random = new Random(4);
        for (var i = 0; i < 20000; i++)
        {
            var metres = i < 100 ? i * 0.05f : (float)(random.NextDouble() * 20000.0);
            var tenths = Math.Round((double)metres, 1, MidpointRounding.AwayFromZero);
            var fresh = tenths.ToString("0.0", CultureInfo.InvariantCulture) + "m";
            Assert.Equal(fresh, DistanceText.Format(metres));
            Assert.Equal("d = " + fresh, DistanceText.Format("d = ", metres));
        }

        // Both round to 12.3, and Same compares references, so formatting anew would fail even
        // with equal characters.
        Assert.Same(DistanceText.Format(12.34f), DistanceText.Format(12.3f));
    }
}
