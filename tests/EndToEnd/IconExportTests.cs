/*
 * Runs the game once, headless, to export its icons into a temporary folder, then checks the files
 * it wrote. The loose PNGs are probed at a few pixels, while the .icns and .ico containers are
 * walked byte by byte and each embedded PNG is decoded with PngReader to compare its real size
 * with what the container says. The game's output is passed along so that a missing file's failure
 * message shows what the game printed.
 */
using System.Buffers.Binary;

namespace OrbitRally.Tests.EndToEnd;

public sealed class IconExportTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_packages_icons_are_the_game_icon_at_the_theme_sizes_on_a_rounded_tile_and_in_the_mac_and_windows_files()
    {
        var work = Directory.CreateTempSubdirectory("orbit-rally-icons-");
        try
        {
            // Drawing the icons needs no display: the package build runs on a bare machine.
            var (exit, output, errors) = GameProcess.RunHeadless(RunTimeout, "--write-icons", work.FullName);
            output += errors;
            Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");

            foreach (var size in new[] { 48, 128, 256 })
            {
                var path = Path.Combine(work.FullName, "hicolor", $"{size}x{size}", "apps", "orbit-rally.png");
                Assert.True(File.Exists(path), $"No icon {path}:\n{output}");
                var icon = PngReader.Read(path);
                Assert.Equal((size, size), (icon.Width, icon.Height));

                // Transparent opposite corners show that the tile is rounded.
                Assert.Equal(0, icon.Pixel(0, 0).A);
                Assert.Equal(0, icon.Pixel(size - 1, size - 1).A);
                // Probe points are fractions of the size, in integer division, so one set serves
                // each icon: at 48 px this one is (30, 22), at 256 px (160, 120).
                Assert.True(Near(icon.Pixel(size * 40 / 64, size * 30 / 64), (40, 110, 220)), $"The {size} px icon has no blue planet.");
                Assert.True(Near(icon.Pixel(size / 2, size * 121 / 128), (255, 190, 60)), $"The {size} px icon has no gold road under the planet.");
                Assert.True(Near(icon.Pixel(size / 2, size * 7 / 64), (230, 60, 60)), $"The {size} px icon has no red car on top.");
            }

            AssertAppleIcon(Path.Combine(work.FullName, "orbit-rally.icns"), output);
            AssertWindowsIcon(Path.Combine(work.FullName, "orbit-rally.ico"), output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>The macOS icon: "icns", its own length, then an entry a size whose PNG has that size.</summary>
    private static void AssertAppleIcon(string path, string output)
    {
        Assert.True(File.Exists(path), $"No {path}:\n{output}");
        var file = File.ReadAllBytes(path);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // The stored length is big-endian and counts the whole file, including these first 8
        // bytes.
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var sizes = new Dictionary<string, int>();
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            // An entry's length includes its own 8-byte header, so 9 is the least that leaves any
            // PNG data. The lower bound also keeps the loop moving forward, and the upper one
            // keeps the slice inside the file.
            Assert.InRange(length, 9, file.Length - at);
            var png = PngReader.Read(file.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(png.Width, png.Height);
            sizes[System.Text.Encoding.ASCII.GetString(file, at, 4)] = png.Width;
            at += length;
        }

        Assert.Equal(new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 }, sizes);
    }

    /// <summary>The Windows icon: an icon header, then entries whose size (0 for 256) matches the PNG each points at.</summary>
    private static void AssertWindowsIcon(string path, string output)
    {
        Assert.True(File.Exists(path), $"No {path}:\n{output}");
        var file = File.ReadAllBytes(path);
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(file), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2))));
        var sizes = new List<int>();
        for (var entry = 0; entry < BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4)); entry++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at byte 38. Within
            // an entry, the PNG's length is at +8 and its offset from the file's start at +12.
            var at = 6 + 16 * entry;
            var length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 8));
            var offset = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 12));
            Assert.InRange(offset + length, 1, file.Length);
            var png = PngReader.Read(file.AsSpan(offset, length).ToArray());
            Assert.Equal(file[at] == 0 ? 256 : file[at], png.Width);
            sizes.Add(png.Width);
        }

        // This is a list, so the order of the entries counts too, unlike the dictionary of the
        // macOS check.
        Assert.Equal([16, 32, 48, 256], sizes);
    }

    /// <summary>
    /// The pixel must be fully opaque and each channel within 24 of the target, inclusive: a red of
    /// 40 accepts 16 to 64.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) pixel, (int R, int G, int B) colour) =>
        pixel.A == 255 && Math.Abs(pixel.R - colour.R) <= 24 && Math.Abs(pixel.G - colour.G) <= 24 && Math.Abs(pixel.B - colour.B) <= 24;
}
