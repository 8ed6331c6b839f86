/*
 * Pairs icon names with functions that build and render each icon as a Canvas; the program runs
 * them all, writes one PNG per name and can lay them out on a contact sheet. Apart from the coin,
 * each entry collects parts and cuts in a Glyph, whose Render unites the parts before subtracting
 * the cuts, so a cut goes through all parts whatever the call order.
 */
using System.Numerics;
using static IconGen.Shapes;

namespace IconGen;

/// <summary>
/// The screens' icons. All are white glyphs for the screens to tint, except the coin, which is
/// always shown in its own gold. Drawn in the 256-unit design square, origin near the centre, y down.
/// </summary>
internal static class Icons
{
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Nothing is drawn until a Draw function is called. The name becomes the file name, and the
    /// program finds "coin" by it, expecting exactly one. Glyph drawings must stay clear of the
    /// square's edge or the program throws: the shadow lies 7 units lower and fades over about 2
    /// more, so with the square ending at y = 132 a part should stop by about y = 122.
    /// </summary>
    public static IEnumerable<(string Name, Func<Canvas> Draw)> All() =>
    [
        ("coin", Coin),
        ("sword", () => new Glyph().Add(Sword()).Cut(Box(0, -26, 4, 50).Rotate(45)).Render()),
        ("arrow_up", () => new Glyph().Add(Polygon(P(0, -92), P(80, -12), P(30, -12), P(30, 84), P(-30, 84), P(-30, -12), P(-80, -12)).Expand(10)).Render()),
        ("arrow_left", () => new Glyph().Add(Polygon(P(-92, 0), P(-12, -80), P(-12, -30), P(84, -30), P(84, 30), P(-12, 30), P(-12, 80)).Expand(10)).Render()),
        ("arrow_right", () => new Glyph().Add(Polygon(P(92, 0), P(12, 80), P(12, 30), P(-84, 30), P(-84, -30), P(12, -30), P(12, -80)).Expand(10)).Render()),
        ("star", () => new Glyph().Add(Star(0, 8, 5, 96, 42).Expand(8)).Render()),
        ("lock", () => new Glyph()
            .Add(Box(0, 34, 74, 60, 16))
            .Add(Arc(0, -22, 46, 180, 360, 15) | Segment(P(-46, -22), P(-46, 10), 15) | Segment(P(46, -22), P(46, 10), 15))
            .Cut(Circle(0, 22, 15) | Box(0, 46, 7, 20, 3)).Render()),
        ("check", () => new Glyph().Add(Polyline(26, P(-72, 0), P(-24, 50), P(74, -56))).Render()),
        ("gear", Gear),
        ("pause", () => new Glyph().Add(Box(-34, 0, 22, 78, 9) | Box(34, 0, 22, 78, 9)).Render()),
        ("play", () => new Glyph().Add(Polygon(P(-46, -70), P(74, 0), P(-46, 70)).Expand(14)).Render()),
        ("trophy", Trophy),
        ("gift", Gift),
        ("bolt", () => new Glyph().Add(Polygon(P(22, -104), P(-58, 14), P(-6, 14), P(-24, 104), P(60, -22), P(8, -22), P(34, -104)).Expand(4)).Render()),
        ("music", () => new Glyph()
            .Add(Ellipse(0, 0, 32, 23).Rotate(-18).Move(-46, 64) | Ellipse(0, 0, 32, 23).Rotate(-18).Move(52, 44))
            .Add(Box(-21, -8, 9, 70) | Box(77, -28, 9, 70))
            .Add(Polygon(P(-30, -80), P(86, -104), P(86, -70), P(-30, -46))).Render()),
        ("sound", () => new Glyph()
            .Add(Box(-64, 0, 22, 30, 5) | Polygon(P(-46, -30), P(6, -76), P(6, 76), P(-46, 30)).Expand(3))
            .Add(Arc(10, 0, 44, -45, 45, 10) | Arc(10, 0, 80, -45, 45, 10)).Render()),
        ("close", () => new Glyph().Add(Segment(P(-64, -64), P(64, 64), 24) | Segment(P(-64, 64), P(64, -64), 24)).Render()),
        ("home", () => new Glyph()
            .Add(Polygon(P(0, -96), P(94, -8), P(-94, -8)).Expand(8))
            .Add(Box(0, 42, 64, 54, 8) | Box(56, -62, 12, 26, 3))
            .Cut(Box(0, 66, 18, 32, 7)).Render()),
        ("video", () => new Glyph()
            .Add(Box(-22, 0, 66, 52, 16))
            .Add(Polygon(P(50, -12), P(94, -44), P(94, 44), P(50, 12)).Expand(6))
            .Cut(Polygon(P(-40, -26), P(-40, 26), P(4, 0)).Expand(3)).Render()),
        ("crown", () => new Glyph()
            .Add(Polygon(P(-88, 40), P(-94, -56), P(-46, -6), P(0, -80), P(46, -6), P(94, -56), P(88, 40)).Expand(4))
            .Add(Circle(-96, -64, 15) | Circle(0, -88, 15) | Circle(96, -64, 15))
            .Add(Box(0, 64, 92, 16, 7))
            .Cut(Box(0, 44, 100, 4)).Render()),
    ];

    /// <summary>The coin in full colour: a gold disc in a dark outline with a ring and a star struck in it.</summary>
    public static Canvas Coin() => new Sticker()
        .Body(Circle(0, 0, 94), Palette.Gold)
        .Detail(Circle(0, 0, 68).Edge(6), Palette.GoldDeep)
        .Detail(Star(0, 4, 5, 42, 18).Expand(3), Palette.GoldDeep)
        .Detail(Ellipse(0, 0, 22, 12).Rotate(-35).Move(-40, -48), Palette.Shine)
        .Render();

    /// <summary>
    /// Laid out upright with its tip at y = -112, then turned clockwise so the tip points to the
    /// upper right, near (79, -79). The groove cut in the list has its own 45 degree turn; change
    /// both together or it leaves the blade's centre line.
    /// </summary>
    private static Shape Sword() =>
        (Polygon(P(-21, -44), P(0, -112), P(21, -44), P(21, 30), P(-21, 30))
         | Box(0, 42, 56, 13, 6)
         | Box(0, 70, 12, 20, 4)
         | Circle(0, 98, 18)).Rotate(45);

    private static Canvas Gear()
    {
        // Each tooth spans y = -102 to -58 before turning, so its root sinks 10 units into the
        // disc of radius 68 and leaves no gap.
        var teeth = Enumerable.Range(0, 8).Select(i => Box(0, -80, 18, 22, 5).Rotate(i * 45f));
        return new Glyph().Add(Circle(0, 0, 68) | Shape.Union(teeth)).Cut(Circle(0, 0, 28)).Render();
    }

    private static Canvas Trophy()
    {
        // The ellipse spans y = -184 to 0; keeping what lies below -92 leaves its lower half, a
        // bowl with a flat rim.
        var bowl = Ellipse(0, -92, 72, 92) & Below(-92);
        // Angles run clockwise from +x, so 90 to 270 bulges left and -90 to 90 bulges right. The
        // second starts at -90 rather than 270 because Arc needs the end angle to be the larger.
        var handles = Arc(-70, -60, 26, 90, 270, 11) | Arc(70, -60, 26, -90, 90, 11);
        return new Glyph()
            .Add(bowl | handles | Box(0, 18, 12, 22) | Box(0, 44, 30, 9, 3) | Box(0, 66, 56, 14, 6))
            .Cut(Star(0, -52, 5, 26, 11)).Render();
    }

    private static Canvas Gift()
    {
        // Centred on the origin because Rotate turns about it. Moving first would swing the left
        // loop's centre from (-30, -66) to about (1, -72).
        var loop = Ellipse(0, 0, 32, 19);
        var bow = loop.Rotate(25).Move(-30, -66) | loop.Rotate(-25).Move(30, -66) | Circle(0, -58, 14);
        // The body reaches up to y = -24, under the lid that ends at -16, so the wide cut from -16
        // to -8 is what parts them. The upright cut makes the ribbon, and the circles open the
        // bow's loops.
        return new Glyph()
            .Add(Box(0, 32, 78, 56, 8) | Box(0, -34, 92, 18, 6) | bow)
            .Cut(Box(0, -12, 100, 4) | Box(0, 32, 7, 58) | Circle(-30, -68, 8) | Circle(30, -68, 8)).Render();
    }
}
