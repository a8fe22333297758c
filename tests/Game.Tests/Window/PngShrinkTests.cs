/*
 * Checks PngShrink.Read against a plain average worked out here from raylib's own decode, pixel by
 * pixel and channel by channel, and checks which files it answers with null. Pictures come from
 * the real assets or from WriteRgbPicture, whose temporary file the calling test deletes. raylib's
 * images hold native memory, so they are unloaded by hand.
 */
using CardRunner.Game.Tests.Content;
using CardRunner.Platform.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CardRunner.Game.Tests.Window;

/// <summary>Pictures decoded straight into a halved copy match raylib's whole decode, averaged the same way.</summary>
public class PngShrinkTests
{
    public static TheoryData<string, int> Pictures => new()
    {
        { "ads/house_0.png", 1 },
        { "ads/house_3.png", 2 },
        { "cards/girls/girl00_lv0.png", 1 },
        { "cards/card_back.png", 3 },
        { "rgb", 1 },
        { "rgb", 2 },
    };

    [Theory, MemberData(nameof(Pictures))]
    public unsafe void A_halved_decode_is_the_mean_of_the_pixels_it_covers(string picture, int shrink)
    {
        // "rgb" is no asset but asks for a generated picture, which the outer finally deletes
        // again.
        string path = picture == "rgb" ? WriteRgbPicture() : Path.Combine(ContentPaths.RealAssets, picture);
        var whole = LoadImage(path);
        try
        {
            // The loops below count four bytes a pixel, and the generated picture is stored with
            // three.
            ImageFormat(&whole, PixelFormat.UncompressedR8G8B8A8);
            // With minPixels at 0 small pictures are read too; the default limit would give null
            // for them.
            var read = PngShrink.Read(path, shrink, minPixels: 0);
            Assert.NotNull(read);
            var (small, opaque) = read.Value;
            try
            {
                int step = 1 << shrink;
                // The shift drops what does not divide: 203 x 151 halved once is 101 x 75, and the
                // last column and row count towards no pixel.
                Assert.Equal((whole.Width >> shrink, whole.Height >> shrink), (small.Width, small.Height));
                var full = new ReadOnlySpan<byte>(whole.Data, whole.Width * whole.Height * 4);
                var got = new ReadOnlySpan<byte>(small.Data, small.Width * small.Height * 4);
                bool allOpaque = true;
                // Alpha is the fourth byte of a pixel, hence the start at 3; one value below 255
                // makes the whole picture count as not opaque.
                for (int i = 3; i < full.Length; i += 4) allOpaque &= full[i] == 255;
                Assert.Equal(allOpaque, opaque);
                for (int y = 0; y < small.Height; y++)
                    for (int x = 0; x < small.Width; x++)
                        for (int c = 0; c < 4; c++)
                        {
                            int sum = 0;
                            for (int dy = 0; dy < step; dy++)
                                for (int dx = 0; dx < step; dx++) sum += full[((y * step + dy) * whole.Width + x * step + dx) * 4 + c];
                            // Half the divisor is added to round to the nearest: with step 2 a sum
                            // of 6 gives (6 + 2) / 4 = 2, where plain division would give 1.
                            int mean = (sum + step * step / 2) / (step * step);
                            if (got[(y * small.Width + x) * 4 + c] != mean)
                                Assert.Fail($"{picture} halved {shrink} times: pixel {x},{y} channel {c} is {got[(y * small.Width + x) * 4 + c]}, the mean is {mean}");
                        }
            }
            finally { UnloadImage(small); }
        }
        finally
        {
            UnloadImage(whole);
            if (picture == "rgb") File.Delete(path);
        }
    }

    [Fact]
    public void Files_it_does_not_read_are_left_to_the_whole_decode()
    {
        var notPng = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notPng, "not a picture");
            Assert.Null(PngShrink.Read(notPng, 1));
            // A shrink of 0 asks for no halving, so null is due even with the size limit lifted.
            Assert.Null(PngShrink.Read(Path.Combine(ContentPaths.RealAssets, "cards/card_back.png"), 0, minPixels: 0));
            // Under a full screen's worth of pixels the whole decode is quicker and holds little more.
            Assert.Null(PngShrink.Read(Path.Combine(ContentPaths.RealAssets, "cards/card_back.png"), 1));
        }
        finally { File.Delete(notPng); }

        // An RGB picture with a see-through colour: the whole decode applies it, the halved one would not.
        var rgb = WriteRgbPicture();
        try
        {
            var bytes = File.ReadAllBytes(rgb).ToList();
            byte[] trns = [0, 0, 0, 6, (byte)'t', (byte)'R', (byte)'N', (byte)'S', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            // IHDR takes 25 bytes: 4 of length, 4 of type, 13 of data and 4 of checksum. The new
            // chunk has to stand before the pixel data.
            bytes.InsertRange(8 + 25, trns); // after the signature and IHDR
            File.WriteAllBytes(rgb, [.. bytes]);
            Assert.Null(PngShrink.Read(rgb, 1, minPixels: 0));
        }
        finally { File.Delete(rgb); }
    }

    /// <summary>An RGB picture with every row filter raylib's writer picks, of a size that does not halve evenly.</summary>
    static unsafe string WriteRgbPicture()
    {
        var image = GenImageGradientRadial(203, 151, 0.3f, Color.Red, Color.DarkBlue);
        var noise = GenImageWhiteNoise(203, 151, 0.5f);
        // Noise covers the left 100 columns and the gradient stays on the right, so rows hold both
        // rough and smooth stretches.
        ImageDraw(&image, noise, new Rectangle(0, 0, 100, 151), new Rectangle(0, 0, 100, 151), Color.White);
        UnloadImage(noise);
        ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
        var path = Path.Combine(Path.GetTempPath(), $"png-shrink-{Guid.NewGuid():N}.png");
        Assert.True(ExportImage(image, path));
        UnloadImage(image);
        return path;
    }
}
