/*
 * Checks when a sprite's four channels may shrink to two, on 2 by 2 pictures built in memory.
 * Picture makes the image, SpriteTextures.Greyed converts it or hands it back, and the test reads
 * the raw pixels. These are unmanaged buffers, so each test unloads the result in a finally block.
 */
using Desktop.Render;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A sprite of greys is kept as two channels, grey and alpha, which sample as its four did; any colour keeps all four.</summary>
public class SpriteGreyingTests
{
    /// <summary>
    /// One colour for each pixel of the picture. The alphas differ from the greys, so swapped
    /// channels would show.
    /// </summary>
    private static readonly Color[] s_greys = [new(200, 200, 200, 10), new(255, 255, 255, 0), new(0, 0, 0, 255), new(17, 17, 17, 128)];

    [Fact]
    public unsafe void A_picture_of_greys_becomes_grey_and_alpha_pixel_for_pixel()
    {
        var image = Picture(s_greys);
        var greyed = SpriteTextures.Greyed(image);
        try
        {
            Assert.Equal((PixelFormat.UncompressedGrayAlpha, 2, 2, 1), (greyed.Format, greyed.Width, greyed.Height, greyed.Mipmaps));
            var data = (byte*)greyed.Data;
            // Each pixel takes two bytes, grey then alpha: pixel 3 sits at bytes 6 and 7, as 17
            // and 128.
            for (var i = 0; i < s_greys.Length; i++)
                Assert.Equal((s_greys[i].R, s_greys[i].A), (data[2 * i], data[2 * i + 1]));
        }
        finally { Raylib.UnloadImage(greyed); }
    }

    [Theory]
    [InlineData(201, 200, 200)]
    [InlineData(200, 201, 200)]
    [InlineData(200, 200, 201)]
    public unsafe void One_coloured_pixel_keeps_the_picture_as_it_is(byte r, byte g, byte b)
    {
        // The coloured pixel comes last, after three greys, so the check has to reach the end of
        // the picture.
        var image = Picture([.. s_greys[..3], new Color(r, g, b, (byte)255)]);
        var kept = SpriteTextures.Greyed(image);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, kept.Format);
            // The result shares the input's buffer, so only one of the two may be unloaded.
            Assert.True(kept.Data == image.Data);
        }
        finally { Raylib.UnloadImage(kept); }
    }

    private static Image Picture(Color[] pixels)
    {
        // Pixels are laid out row by row: index 2 lands at x 0, y 1. The caller must unload the
        // image.
        var image = Raylib.GenImageColor(2, 2, Color.Blank);
        for (var i = 0; i < pixels.Length; i++) Raylib.ImageDrawPixel(ref image, i % 2, i / 2, pixels[i]);
        return image;
    }
}
