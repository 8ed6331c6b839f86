using static IconGen.Shapes;

namespace IconGen;

/// <summary>
/// The game's own icon for the window, the menus of the desktop and the packages: the starting
/// knight's great helm, steel with a red plume, on a round blue badge. Big shapes and one dark visor
/// cross, so it still reads at 16 px.
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes shipped as PNG, smallest first.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    private static readonly Rgba Blue = Rgba.Hex("#2F6FDC");
    private static readonly Rgba Steel = Rgba.Hex("#CFD8E0");
    private static readonly Rgba Plume = Rgba.Hex("#E8423A");

    /// <summary>Drawn afresh at each size: distances keep every edge sharp instead of a blurred downscale.</summary>
    public static Canvas Draw(int size) => new Sticker()
        .Body(Circle(0, 0, 94), Blue)
        .Body(Ellipse(0, -56, 22, 30).Rotate(-12), Plume)
        .Body(Box(0, 12, 48, 58, 24) | Box(0, 62, 54, 11, 7), Steel)
        .Detail(Box(0, 0, 40, 11, 4) | Box(0, 24, 11, 24, 4), Palette.Outline)
        .Detail(Box(-28, -26, 8, 16, 6), Palette.Shine)
        .Render(size);
}
