/*
 * Checks the PNG encoder and decoder against each other and against fixed files. The hex constants
 * are decoded and compared with pixel values written out by hand, so a mistake shared by encoder
 * and decoder cannot hide behind a successful round trip. The round trip then covers a larger
 * picture, and the last two tests pin which inputs each side refuses. Expected pixels are RGBA
 * bytes, row by row from the top left.
 */
using Tovlabrin.Platform.Rendering;

namespace Tovlabrin.Platform.Tests.Rendering;

public class PngTests
{
    // made with an independent zlib and CRC: 3 x 2 RGB, rows filtered with Sub and Paeth
    private const string RgbSubPaeth = "89504e470d0a1a0a0000000d49484452000000030000000208020000001216f14d0000001c4944415478da63e4129193d3305aa0b18185919191ebdb238bd90d002800056ac5c9fdc80000000049454e44ae426082";
    // 2 x 2 RGBA, rows filtered with None and Average
    private const string RgbaNoneAverage = "89504e470d0a1a0a0000000d494844520000000200000002080600000072b60d24000000194944415478da63f8cfc0f01f081b981b19fe37fe6f68d80f0043c40840ded1a4eb0000000049454e44ae426082";
    // the same pixels, second row filtered with Up
    private const string RgbaNoneUp = "89504e470d0a1a0a0000000d494844520000000200000002080600000072b60d24000000174944415478da63f8cfc0f01f081b981819fe330259f5003c7906fe4c2978800000000049454e44ae426082";
    /// <summary>
    /// Colour type 0 with 8 bits per sample, used to reach the decoder's colour type check.
    /// </summary>
    private const string Grey1x1 = "89504e470d0a1a0a0000000d49484452000000010000000108000000003a7e9b550000000a4944415478da63600700000900088dabb9010000000049454e44ae426082";

    [Fact]
    public void Hand_made_rgb_file_decodes_through_sub_and_paeth_filters()
    {
        var image = Png.Decode(Convert.FromHexString(RgbSubPaeth));
        Assert.Equal((3, 2), (image.Width, image.Height));
        // The source stores three bytes per pixel, and the decoder has to supply the fourth as
        // alpha 255.
        Assert.Equal(new byte[]
        {
            10, 20, 30, 255, 40, 60, 80, 255, 200, 100, 0, 255,
            11, 21, 31, 255, 50, 50, 50, 255, 0, 255, 128, 255,
        }, image.Rgba);
    }

    [Theory]
    [InlineData(RgbaNoneAverage)]
    [InlineData(RgbaNoneUp)]
    public void Hand_made_rgba_file_decodes_with_its_alpha(string hex)
    {
        var image = Png.Decode(Convert.FromHexString(hex));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255 }, image.Rgba);
        Assert.Equal((0, 255, 0, 128), ((int, int, int, int))image.GetPixel(1, 0));
    }

    [Fact]
    public void Encoded_picture_decodes_to_the_same_bytes()
    {
        // noise and smooth ramps make every row filter worth choosing somewhere
        const int w = 37, h = 23;
        var rgba = new byte[w * h * 4];
        // A fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes per pixel: x 2, y 1 starts at (1 * 37 + 2) * 4 = 156.
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 7);
                rgba[i + 1] = (byte)(y * 11);
                rgba[i + 2] = (byte)random.Next(256);
                // Columns 0 to 17 are opaque and the rest get random alpha, so both kinds occur
                // within one row.
                rgba[i + 3] = (byte)(x < w / 2 ? 255 : random.Next(256));
            }
        var png = Png.Encode(w, h, rgba);
        var back = Png.Decode(png);
        Assert.Equal((w, h), (back.Width, back.Height));
        Assert.Equal(rgba, back.Rgba);
    }

    [Fact]
    public void Decoder_refuses_damaged_and_unsupported_files()
    {
        var good = Convert.FromHexString(RgbSubPaeth);
        var badCrc = (byte[])good.Clone();
        // Byte 20 is the top byte of the height, so the checksum must be reported before the
        // altered height is acted on.
        badCrc[20] ^= 1; // inside the header chunk
        var cases = new (byte[] Bytes, string Expected)[]
        {
            (new byte[] { 1, 2, 3 }, "signature"),
            (badCrc, "CRC"),
            (good[..^12], "end chunk"),
            (good[..40], "Truncated"),
            (Convert.FromHexString(Grey1x1), "colour type 0"),
        };
        foreach (var (bytes, expected) in cases)
        {
            var e = Assert.Throws<PngFormatException>(() => Png.Decode(bytes));
            Assert.Contains(expected, e.Message);
        }
    }

    [Fact]
    public void Encoder_checks_the_buffer_against_the_size()
    {
        // Four RGBA pixels need 16 bytes, so 15 is one short. In the next call the empty buffer
        // does match 0 x 2, which leaves the zero width as the reason to refuse.
        Assert.Throws<ArgumentException>(() => Png.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Png.Encode(0, 2, Array.Empty<byte>()));
    }
}
