/*
 * Checks PngReader against two small embedded images, one RGB and one RGBA, and against bytes that
 * are no PNG. The expected pixels come from a formula over x and y, so a wrong filter, channel
 * order or row offset shows up as a mismatch at a known position.
 */
namespace OrbitRally.Tests.EndToEnd;

public sealed class PngReaderTests
{
    // 4×5 images whose rows use filters 0, 1, 2, 3 and 4 in turn, the data split over two IDAT
    // chunks; written by an independent encoder and checked against ImageMagick's decoding.
    private const string Rgb = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAFCAIAAADtz9qMAAAAFElEQVR4nGPgYo1yY41qYo3axxrFyGUeZe92qgwAAAAuSURBVMOgCkFMDEYMDEaqDEZeDEb5zKzpunKSXnKSsXKS+SwgGQZVBgYvBoZ8AGPqCd8s00TEAAAAAElFTkSuQmCC";
    private const string Rgba = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAFCAYAAABirU3bAAAAFElEQVR4nGPgYo3678YadbaJNWr2PtaoTOKayoUAAAA6SURBVEYu86ivNgyq52CYicGI4RuDkSoQewFx/jdm1nTdHDlJr0dykrFAnP+IBayCAaiCAaiCIf8bAHHQGtAbbrVrAAAAAElFTkSuQmCC";

    [Theory]
    [InlineData(Rgb, false)]
    [InlineData(Rgba, true)]
    public void Every_row_filter_decodes_to_the_pixels_that_were_written(string base64, bool hasAlpha)
    {
        var image = PngReader.Read(Convert.FromBase64String(base64));

        Assert.Equal((4, 5), (image.Width, image.Height));
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var alpha = hasAlpha ? (byte)(255 - x * 50 - y * 10) : (byte)255;
                // At x = 3, y = 4 this expects red 190, green 205, blue (444 + 90) % 256 = 22, and
                // alpha 65 in the RGBA image or 255 in the RGB one.
                Assert.Equal(((byte)(x * 60 + 10), (byte)(y * 50 + 5), (byte)((x * y * 37 + 90) % 256), alpha), image.Pixel(x, y));
            }
        }
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        // Nine bytes are longer than the signature, so it is the byte comparison that refuses
        // them, not the length check.
        Assert.Throws<InvalidDataException>(() => PngReader.Read(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
    }
}
