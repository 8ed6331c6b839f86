namespace Engine.Content;

/// <summary>A picture in the content folder; the renderer loads its pixels from <see cref="FilePath"/>.</summary>
public sealed class Sprite
{
    public Sprite(string path, string filePath, int width, int height)
    {
        Path = path;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string Path { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }
}
