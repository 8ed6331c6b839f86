/*
 * Checks the mapping between window pixels, whose y grows downwards, and a 1080 by 1920 canvas,
 * whose y grows upwards. The theories run tables of window sizes through scale, bar offsets and
 * both point conversions, while the facts pin single cases: points on the bars, whole-pixel edges
 * and a window of size zero. The last theory covers choosing a first window size from the monitor.
 * Float results are compared through the Near helpers, integer results exactly.
 */
using System.Numerics;
using Desktop.Render;

namespace Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// An absolute margin, in canvas units or window pixels depending on what is compared.
    /// </summary>
    private const float Tolerance = 0.01f;

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - Tolerance, expected + Tolerance);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
    }

    // window size -> scale, bars left/right, bars top/bottom
    public static TheoryData<int, int, float, float, float> Fits => new()
    {
        { 540, 960, 0.5f, 0f, 0f },          // exact 9:16 at half size: no bars
        { 1080, 1920, 1f, 0f, 0f },          // canvas size
        { 1920, 1080, 0.5625f, 656.25f, 0f }, // landscape: bars left and right
        { 1000, 960, 0.5f, 230f, 0f },       // slightly wide
        { 1080, 2400, 1f, 0f, 240f },        // taller than 9:16: bars top and bottom
        { 540, 1200, 0.5f, 0f, 120f },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void FitsTheCanvasAndCentresTheBars(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The scale is the smaller of width / 1080 and height / 1920. For 1920 by 1080 that is
        // 0.5625, so the viewport is 607.5 wide and each side bar is (1920 - 607.5) / 2 = 656.25.
        var box = new Letterbox(width, height);
        Near(scale, box.Scale);
        Near(offsetX, box.OffsetX);
        Near(offsetY, box.OffsetY);
        // the viewport plus both bars covers the window exactly on the letterboxed axis
        Near(width, box.ViewportWidth + 2 * box.OffsetX);
        Near(height, box.ViewportHeight + 2 * box.OffsetY);
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 1920, 1080 }, { 1080, 2400 }, { 777, 1301 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void MapsCentreAndCornersWithYFlipped(int width, int height)
    {
        var box = new Letterbox(width, height);
        var left = box.OffsetX;
        var top = box.OffsetY;
        var right = box.OffsetX + box.ViewportWidth;
        var bottom = box.OffsetY + box.ViewportHeight;

        // The window's centre is the canvas centre whatever the bars, since they are equal on both
        // sides.
        Near(new Vector2(540f, 960f), box.WindowToCanvas(new Vector2(width / 2f, height / 2f)));
        // The top left of the viewport is y 1920 on the canvas, not 0: this is the flip.
        Near(new Vector2(0f, 1920f), box.WindowToCanvas(new Vector2(left, top)));
        Near(new Vector2(1080f, 1920f), box.WindowToCanvas(new Vector2(right, top)));
        Near(new Vector2(0f, 0f), box.WindowToCanvas(new Vector2(left, bottom)));
        Near(new Vector2(1080f, 0f), box.WindowToCanvas(new Vector2(right, bottom)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void RoundTripsBothWays(int width, int height)
    {
        var box = new Letterbox(width, height);
        // The last point lies outside the canvas, so the conversions must not clamp; clamping
        // would lose it on the way back.
        foreach (var canvas in new[] { new Vector2(0f, 0f), new Vector2(123.5f, 1700.25f), new Vector2(1080f, 1920f), new Vector2(-40f, 2000f) })
            Near(canvas, box.WindowToCanvas(box.CanvasToWindow(canvas)));
        // In windows with bars the first pixel lies on a bar and must still come back unchanged.
        foreach (var pixel in new[] { new Vector2(0f, 0f), new Vector2(width - 1f, height - 1f), new Vector2(width * 0.3f, height * 0.8f) })
            Near(pixel, box.CanvasToWindow(box.WindowToCanvas(pixel)));
    }

    [Fact]
    public void PointsOnTheBarsAreOffTheCanvas()
    {
        // The canvas spans x 656.25 to 1263.75 here, so 100 and 1800 fall on the bars and 960 is
        // the middle.
        var wide = new Letterbox(1920, 1080);
        Assert.False(Letterbox.IsOnCanvas(wide.WindowToCanvas(new Vector2(100f, 540f))));
        Assert.False(Letterbox.IsOnCanvas(wide.WindowToCanvas(new Vector2(1800f, 540f))));
        Assert.True(Letterbox.IsOnCanvas(wide.WindowToCanvas(new Vector2(960f, 540f))));

        // The bars are 240 high, so the canvas spans y 240 to 2160.
        var tall = new Letterbox(1080, 2400);
        Assert.False(Letterbox.IsOnCanvas(tall.WindowToCanvas(new Vector2(540f, 100f))));
        Assert.False(Letterbox.IsOnCanvas(tall.WindowToCanvas(new Vector2(540f, 2300f))));
    }

    [Fact]
    public void PixelViewportCoversTheViewportInWholePixels()
    {
        var box = new Letterbox(1000, 1000); // viewport 562.5 wide, starting at 218.75
        // The width is the difference of the rounded edges, 781 - 219 = 562.
        Assert.Equal((219, 0, 562, 1000), box.PixelViewport); // edges 218.75 and 781.25 round on their own
        Assert.Equal((0, 0, 540, 960), new Letterbox(540, 960).PixelViewport);
    }

    [Fact]
    public void MinimisedWindowStaysFinite()
    {
        // A scale of zero would make the conversion divide by zero, hence the check that it stays
        // positive.
        var box = new Letterbox(0, 0);
        var canvas = box.WindowToCanvas(new Vector2(0f, 0f));
        Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y));
        Assert.True(box.Scale > 0f);
    }

    // monitor size -> first window size
    public static TheoryData<int, int, int, int> InitialSizes => new()
    {
        { 0, 0, 540, 960 },         // monitor reports nothing (Xvfb)
        { 1920, 0, 540, 960 },
        { 1920, 1080, 516, 918 },   // 85% of the height at 9:16
        { 2560, 1440, 688, 1224 },
        { 1080, 1920, 918, 1632 },  // portrait monitor: height still rules
        { 600, 1920, 510, 907 },    // narrow monitor: width rules instead
    };

    [Theory]
    [MemberData(nameof(InitialSizes))]
    public void InitialWindowIsMostOfTheMonitorAtNineBySixteen(int monitorWidth, int monitorHeight, int width, int height)
    {
        // Rounding matters in two rows: 510 * 16 / 9 = 906.67 gives 907, while 1224 * 9 / 16 =
        // 688.5 gives 688, so neither truncating nor rounding halves up would satisfy both.
        Assert.Equal((width, height), Letterbox.InitialWindowSize(monitorWidth, monitorHeight));
    }
}
