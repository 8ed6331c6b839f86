namespace Desktop.Render;

/// <summary>Something drawn, with every pixel it may touch.</summary>
public interface IBounded
{
    PixelRect Bounds { get; }
}
