using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Saves what was drawn to a PNG at a path of our choosing. Raylib's own TakeScreenshot keeps only
/// the file name and writes next to the executable, and reading a multisampled window back
/// directly (LoadImageFromScreen) returns it without anti-aliasing under Mesa, so the frame is
/// first resolved into a plain render texture.
/// </summary>
public static partial class Screenshot
{
    const uint GlReadFramebuffer = 0x8CA8;
    const uint GlDrawFramebuffer = 0x8CA9;
    const uint GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000;

    /// <summary>Saves the window's back buffer: call after drawing the frame and before EndDrawing.</summary>
    public static bool SaveFrame(string path)
    {
        Rlgl.DrawRenderBatchActive(); // 2D shapes and text wait in raylib's batch until flushed
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var resolved = Raylib.LoadRenderTexture(width, height);
        try
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, resolved.Id);
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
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

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its parameters, so it is bound here as rlgl declares it.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
