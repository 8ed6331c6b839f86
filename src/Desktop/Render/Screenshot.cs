using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Saves what was drawn to a PNG at a path of our choosing. Raylib's own TakeScreenshot keeps only
/// the file name and writes next to the executable, and reading a multisampled window back
/// directly (LoadImageFromScreen) returns it without anti-aliasing under Mesa, so the frame is
/// first resolved into a plain render texture.
/// </summary>
public static class Screenshot
{
    /// <summary>Saves the window's back buffer: call after drawing the frame and before EndDrawing.</summary>
    public static bool SaveFrame(string path)
    {
        Rlgl.DrawRenderBatchActive(); // 2D shapes and text wait in raylib's batch until flushed
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var resolved = Raylib.LoadRenderTexture(width, height);
        try
        {
            Framebuffers.Copy(0, resolved.Id, 0, 0, width, height, Framebuffers.ColorBit);
            return SaveTexture(resolved, path);
        }
        finally { Raylib.UnloadRenderTexture(resolved); }
    }

    /// <summary>Saves a render texture, turned upright (GL stores it bottom row first).</summary>
    public static bool SaveTexture(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(image, path);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
