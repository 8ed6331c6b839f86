using Engine.Content;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The GPU copies of the content's sprites, loaded on first use and kept for the run. A picture
/// raylib cannot read is reported once and then drawn as nothing. Pictures decoded ahead on another
/// thread (<see cref="Decode"/>, the first scene's, while the window opens) are only uploaded here.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Image> _decoded = new(StringComparer.Ordinal);
    private readonly Log _log;

    public SpriteTextures(Log log) => _log = log;

    public Texture2D? Get(Sprite sprite)
    {
        if (_byFile.TryGetValue(sprite.FilePath, out var known)) return known;
        Texture2D? texture = null;
        if (_decoded.Remove(sprite.FilePath, out var decoded) || File.Exists(sprite.FilePath))
        {
            // as raylib's own LoadTexture: the picture decoded (a grey one greyed), made a texture, let go
            var image = decoded.Width > 0 ? decoded : Greyed(Raylib.LoadImage(sprite.FilePath));
            var loaded = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
            if (image.Width > 0) Raylib.UnloadImage(image);
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                // Clamped, so a picture's bottom row never bleeds into its top edge when filtered.
                Raylib.SetTextureWrap(loaded, TextureWrap.Clamp);
                texture = loaded;
            }
        }
        if (texture is null) _log.Warning($"sprite {sprite.Path}: {sprite.FilePath} could not be loaded; it is not drawn");
        _byFile[sprite.FilePath] = texture;
        return texture;
    }

    /// <summary>
    /// A colour picture whose every pixel is a grey (the icons: white and shades of it, over
    /// alpha) as two channels, in place of the picture: its texture then samples the same in half
    /// the memory. Any other picture as it is.
    /// </summary>
    internal static unsafe Image Greyed(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data is null || image.Mipmaps != 1) return image;
        int pixels = image.Width * image.Height;
        var rgba = (byte*)image.Data;
        for (int i = 0; i < pixels; i++)
        {
            byte* p = rgba + 4 * i;
            if (p[0] != p[1] || p[0] != p[2]) return image;
        }
        var grey = (byte*)Raylib.MemAlloc((uint)(2 * pixels));
        for (int i = 0; i < pixels; i++)
        {
            grey[2 * i] = rgba[4 * i];
            grey[2 * i + 1] = rgba[4 * i + 3];
        }
        Raylib.UnloadImage(image);
        return new Image { Data = grey, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The pictures of the files decoded, for any thread (no GL), side by side as they are independent: those that decode, by file.</summary>
    public static Dictionary<string, Image> Decode(IEnumerable<string> files)
    {
        var found = files.Distinct(StringComparer.Ordinal).Where(File.Exists).ToArray();
        var images = new Image[found.Length];
        Parallel.For(0, found.Length, i => images[i] = Greyed(Raylib.LoadImage(found[i])));
        var decoded = new Dictionary<string, Image>(StringComparer.Ordinal);
        for (var i = 0; i < found.Length; i++)
            if (images[i].Width > 0) decoded[found[i]] = images[i];
        return decoded;
    }

    /// <summary>Lets go of pictures <see cref="Decode"/> made that no window takes.</summary>
    public static void Free(Dictionary<string, Image> decoded)
    {
        foreach (var image in decoded.Values) Raylib.UnloadImage(image);
        decoded.Clear();
    }

    /// <summary>Takes pictures <see cref="Decode"/> made, to upload when first drawn; they are this object's from now on.</summary>
    public void Adopt(Dictionary<string, Image> decoded)
    {
        foreach (var (file, image) in decoded)
            if (_byFile.ContainsKey(file) || !_decoded.TryAdd(file, image)) Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        Free(_decoded);
        foreach (var t in _byFile.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _byFile.Clear();
    }
}
