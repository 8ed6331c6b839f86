using Desktop.Render;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The game's native window: the canvas's 9:16 shape fitted to about 85% of the monitor's height
/// (540x960 when the monitor tells nothing, as under Xvfb), resizable with letterboxing, full
/// screen on F11. An exact size from the command line wins over the fitting.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Rider Rumble";

    readonly (int Width, int Height)? _exactSize;

    GameWindow((int, int)? exactSize) => _exactSize = exactSize;

    /// <summary>Opens the window; null when there is no display to open it on.</summary>
    public static GameWindow? Open((int Width, int Height)? exactSize, bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = exactSize ?? (Letterbox.FallbackWindowWidth, Letterbox.FallbackWindowHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        if (!vsync)
        {
            // raylib only calls glfwSwapInterval when the flag changes, so set and clear it
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's screens, not to quitting
        var window = new GameWindow(exactSize);
        window.Fit(fullScreen: false);
        return window;
    }

    /// <summary>The window's current mapping of the canvas to pixels.</summary>
    public Letterbox Box => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>Follows what the game asked of the display: the canvas shape fitted to the monitor, full screen or not.</summary>
    public void Apply(Display display) => Fit(display.HasRequest && display.RequestedFullScreen);

    /// <summary>F11 toggles full screen; call once a frame.</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    }

    void Fit(bool fullScreen)
    {
        if (fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (fullScreen) return;
        if (_exactSize is { } exact)
        {
            Raylib.SetWindowSize(exact.Width, exact.Height);
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        // A virtual screen (Xvfb) reports its framebuffer as a monitor without a refresh rate: no real monitor to fit.
        var known = Raylib.GetMonitorRefreshRate(monitor) > 0;
        var monitorWidth = known ? Raylib.GetMonitorWidth(monitor) : 0;
        var monitorHeight = known ? Raylib.GetMonitorHeight(monitor) : 0;
        var (width, height) = Letterbox.InitialWindowSize(monitorWidth, monitorHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
        if (!known) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }

    public void Dispose() => Raylib.CloseWindow();
}
