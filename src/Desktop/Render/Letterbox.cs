using System.Numerics;

namespace Desktop.Render;

/// <summary>
/// Fits the 1080x1920 canvas (y up, origin bottom-left) into a window of any size, keeping 9:16:
/// bars left and right on a wide window, top and bottom on a tall one. Pure math, so the mapping
/// of pointer pixels to canvas units can be tested without a window.
/// </summary>
public readonly record struct Letterbox
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Window size when the monitor reports no size (as under Xvfb): half the canvas.</summary>
    public const int FallbackWindowWidth = 540;
    public const int FallbackWindowHeight = 960;

    /// <summary>Share of the monitor the first window takes, so title bar and task bar stay visible.</summary>
    public const float MonitorShare = 0.85f;

    /// <summary>Window size in pixels, each at least 1 so a minimised window still maps to finite numbers.</summary>
    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Pixels from the window's left edge to the viewport.</summary>
    public float OffsetX { get; }

    /// <summary>Pixels from the window's top edge to the viewport (window pixels count down).</summary>
    public float OffsetY { get; }

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        OffsetX = (WindowWidth - CanvasWidth * Scale) / 2f;
        OffsetY = (WindowHeight - CanvasHeight * Scale) / 2f;
    }

    public float ViewportWidth => CanvasWidth * Scale;
    public float ViewportHeight => CanvasHeight * Scale;

    /// <summary>The viewport in whole window pixels (top-left origin), for scissor and viewport calls.</summary>
    public (int X, int Y, int Width, int Height) PixelViewport
    {
        get
        {
            var x = (int)MathF.Round(OffsetX);
            var y = (int)MathF.Round(OffsetY);
            return (x, y, (int)MathF.Round(OffsetX + ViewportWidth) - x, (int)MathF.Round(OffsetY + ViewportHeight) - y);
        }
    }

    /// <summary>Window pixel (y down, from the top-left) to canvas units (y up, from the bottom-left).</summary>
    public Vector2 WindowToCanvas(Vector2 pixel) =>
        new((pixel.X - OffsetX) / Scale, CanvasHeight - (pixel.Y - OffsetY) / Scale);

    /// <summary>Canvas units (y up) to window pixel (y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (CanvasHeight - canvas.Y) * Scale);

    /// <summary>Whether a canvas point lies on the canvas rather than on a bar.</summary>
    public static bool IsOnCanvas(Vector2 canvas) =>
        canvas.X >= 0f && canvas.X <= CanvasWidth && canvas.Y >= 0f && canvas.Y <= CanvasHeight;

    /// <summary>
    /// First window size: about 85% of the monitor height at 9:16, narrowed to 85% of the monitor
    /// width should the monitor be narrower than that; half the canvas when the monitor reports
    /// no size.
    /// </summary>
    public static (int Width, int Height) InitialWindowSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (FallbackWindowWidth, FallbackWindowHeight);
        var height = monitorHeight * MonitorShare;
        var width = height * CanvasWidth / CanvasHeight;
        var maxWidth = monitorWidth * MonitorShare;
        if (width > maxWidth)
        {
            width = maxWidth;
            height = width * CanvasHeight / CanvasWidth;
        }
        return ((int)MathF.Round(width), (int)MathF.Round(height));
    }
}
