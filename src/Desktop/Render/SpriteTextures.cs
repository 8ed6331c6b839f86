using Engine.Content;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The GPU copies of the content's sprites, loaded on first use and kept for the run. A picture
/// raylib cannot read is reported once and then drawn as nothing.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);
    readonly Log _log;

    public SpriteTextures(Log log) => _log = log;

    public Texture2D? Get(Sprite sprite)
    {
        if (_byFile.TryGetValue(sprite.FilePath, out var known)) return known;
        Texture2D? texture = null;
        if (File.Exists(sprite.FilePath))
        {
            var loaded = Raylib.LoadTexture(sprite.FilePath);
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

    public void Dispose()
    {
        foreach (var t in _byFile.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _byFile.Clear();
    }
}
