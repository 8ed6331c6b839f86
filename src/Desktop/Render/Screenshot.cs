using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Saves what was drawn to a PNG at a path of our choosing. Raylib's own TakeScreenshot keeps only
/// the file name and writes next to the executable, so the image is read back and exported here.
/// </summary>
public static class Screenshot
{
    /// <summary>Saves the window's back buffer: call after drawing the frame and before EndDrawing.</summary>
    public static bool SaveFrame(string path)
    {
        Rlgl.DrawRenderBatchActive(); // 2D shapes and text wait in raylib's batch until flushed
        var image = Raylib.LoadImageFromScreen();
        try { return Export(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Saves a render texture, turned upright (GL stores it bottom row first).</summary>
    public static bool SaveTexture(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return Export(image, path);
        }
        finally { Raylib.UnloadImage(image); }
    }

    static bool Export(Image image, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        return Raylib.ExportImage(image, path);
    }
}
