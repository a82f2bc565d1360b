/*
 * Checks that DistanceText.Show puts a prefix and distance into a Text exactly as direct
 * formatting would, for ordinary, huge, negative and non-finite values.
 */
using System.Globalization;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Run;

public class DistanceTextWritingTests
{
    [Fact]
    public void WrittenTextsReadExactlyAsFreshlyFormattedOnes()
    {
        var text = new Text();
        var random = new Random(4);
        var odd = new[] { -0.05f, -12.34f, 1e7f + 0.5f, 123456.78f, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        for (var i = 0; i < 20000 + odd.Length; i++)
        {
            // Steps of 0.05 cover the rounding borders, seeded random values the wide range, and
            // indexes from 20000 on pick from the odd list.
            var metres = i < 100 ? i * 0.05f : i < 20000 ? (float)(random.NextDouble() * 200000.0) : odd[i - 20000];
            var tenths = Math.Round((double)metres, 1, MidpointRounding.AwayFromZero);
            var fresh = tenths.ToString("0.0", CultureInfo.InvariantCulture) + "m";
            Assert.Equal(fresh, DistanceText.Format(metres));
            foreach (var prefix in new[] { "", "d = " })
            {
                DistanceText.Show(text, prefix, metres);
                // One Text serves all the rounds, so characters left from a longer text would show
                // up here.
                Assert.Equal(prefix + fresh, text.Characters.ToString());
            }
        }

        // A prefix too long for the buffer still shows in full.
        var longPrefix = new string('x', 80);
        DistanceText.Show(text, longPrefix, 12.34f);
        Assert.Equal(longPrefix + "12.3m", text.Content);
    }
}
