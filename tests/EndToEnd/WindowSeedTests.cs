/*
 * Launches the game three times without a seed and once with seed 77, and compares the seeds it
 * prints. The launches share one display and one data directory, which is deleted after the
 * display has closed.
 */
using System.Text.RegularExpressions;

namespace OrbitRally.Tests.EndToEnd;

[Collection(nameof(WindowSeedTests))]
public sealed class WindowSeedTests
{
    [WindowFact]
    public void Each_launch_without_a_seed_meets_a_sky_of_its_own_and_names_it_while_a_given_seed_is_kept()
    {
        Assert.True(DisplayServer.Unavailable is null, DisplayServer.Unavailable);
        var work = Directory.CreateTempSubdirectory("orbit-rally-seed-");
        try
        {
            using var display = DisplayServer.Open();
            string Launch(bool seeded)
            {
                string[] args = ["--scene", "EarthPlanet", "--frames", "3", "--no-vsync", "--data-dir", work.FullName];
                var (exit, output) = seeded
                    ? GameProcess.Run(display.Display, TimeSpan.FromSeconds(120), [.. args, "--seed", "77"])
                    : GameProcess.RunUnseeded(display.Display, TimeSpan.FromSeconds(120), args);
                Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
                // The \1 makes the suggested option repeat the very seed announced. Without a
                // match the group's value is an empty string, which the checks below reject.
                return Regex.Match(output, @"Seed (-?\d+): start with --seed \1 ").Groups[1].Value;
            }

            var drawn = new[] { Launch(seeded: false), Launch(seeded: false), Launch(seeded: false) };

            Assert.All(drawn, seed => Assert.NotEqual("", seed));
            // Two distinct seeds among three are enough, so a chance repeat does not fail the
            // test.
            Assert.True(drawn.Distinct().Count() > 1, $"Three launches drew {string.Join(", ", drawn)}.");
            Assert.Equal("77", Launch(seeded: true));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
