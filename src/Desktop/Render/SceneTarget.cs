using System.Numerics;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Caps the rows the world and canvas are drawn at: a window whose canvas is taller than the cap
/// (a 4K or high-DPI screen) gets them drawn into a texture of the cap's height, then scaled up
/// into its letterbox, so it costs no more to fill than the cap. Smaller windows are drawn
/// into directly, pixel for pixel as before. The texture is single-sampled: above the cap, the
/// scaling softens edges in place of multisampling.
/// </summary>
public sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;
    private bool _drawing;

    /// <summary>Starts the scene's drawing; returns the letterbox to draw with (the texture's, or the window's own).</summary>
    public Letterbox Begin(Letterbox window, int maxHeight, Raylib_cs.Color clear)
    {
        var view = window.PixelViewport;
        if (view.Height <= maxHeight) return window;
        var height = Math.Max(1, maxHeight);
        var width = Math.Max(1, (int)MathF.Round(height * Letterbox.CanvasWidth / Letterbox.CanvasHeight));
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Dispose();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(clear);
        _drawing = true;
        return new Letterbox(width, height);
    }

    /// <summary>Ends the scene's drawing: a drawn texture goes into the window's letterbox.</summary>
    public void End(Letterbox window)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        var view = window.PixelViewport;
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        // GL keeps the texture bottom row first: a negative height turns it upright
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, size.X, -size.Y),
            new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
