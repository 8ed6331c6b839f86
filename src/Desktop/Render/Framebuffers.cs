using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>Copies between framebuffers (0 is the window's) with <c>glBlitFramebuffer</c>: no blending, no filtering.</summary>
public static partial class Framebuffers
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    public const int ColorBit = 0x4000;
    public const int DepthBit = 0x0100;

    /// <summary>Copies a rectangle (GL rows, counted from the bottom) to the same place in another framebuffer.</summary>
    public static void Copy(uint from, uint to, int x, int y, int width, int height, int mask)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // corners, as glBlitFramebuffer takes them (rlgl's parameter names say widths, but it passes them on as they are)
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its parameters, so it is bound here as rlgl declares it.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
