namespace IconGen;

/// <summary>The warm colours every UI sprite is painted from, so the set reads as one family.</summary>
internal static class Palette
{
    public static readonly Rgba Outline = Rgba.Hex("#3B2314");
    public static readonly Rgba Gold = Rgba.Hex("#FFC933");
    public static readonly Rgba GoldDeep = Rgba.Hex("#F0962A");
    public static readonly Rgba Orange = Rgba.Hex("#FF7F2A");
    public static readonly Rgba Red = Rgba.Hex("#EE4337");
    public static readonly Rgba RedDeep = Rgba.Hex("#B82B2B");
    public static readonly Rgba Teal = Rgba.Hex("#25B5A5");
    public static readonly Rgba TealLight = Rgba.Hex("#5ED6C4");
    public static readonly Rgba Cream = Rgba.Hex("#FFF4DA");
    public static readonly Rgba Steel = Rgba.Hex("#E4E9EC");
    public static readonly Rgba Wood = Rgba.Hex("#9A5A32");
    public static readonly Rgba Phone = Rgba.Hex("#5A3A2A");
    public static readonly Rgba White = new(1f, 1f, 1f);

    /// <summary>The shine laid over glossy parts (coin, heart, gems).</summary>
    public static readonly Rgba Shine = White.WithAlpha(0.8f);
}
