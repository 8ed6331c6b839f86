using Desktop.Render;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The game's native window: the canvas's 9:16 shape fitted to about 85% of the monitor's height
/// (540x960 when the monitor tells nothing, as under Xvfb), resizable with letterboxing, full
/// screen on F11. An exact size from the command line wins over the fitting. Multisampling is
/// asked for when the setting wants it, or leaves it to a renderer expected to be a GPU.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "raylib holds one window per process; its state is asked of the window object that opened it, not of the type")]
public sealed class GameWindow : IDisposable
{
    public const string Title = "Rider Rumble";

    private readonly (int Width, int Height)? _exactSize;

    private GameWindow((int, int)? exactSize) => _exactSize = exactSize;

    /// <summary>The GL renderer's name, as GL gives it; null if it could not be asked.</summary>
    public string? Renderer { get; private set; }

    /// <summary>Edges are multisampled.</summary>
    public bool Antialiased { get; private set; }

    /// <summary>
    /// Opens the window; null when there is no display to open it on. <paramref name="antialiasing"/>
    /// null leaves it to the renderer: on, unless <paramref name="likelySoftware"/> (known only
    /// once the window is open, so guessed before; a wrong guess for a software renderer is
    /// mended at once by filling one sample instead of four). The display's answer and the icons
    /// come from <paramref name="prelude"/>.
    /// </summary>
    public static GameWindow? Open((int Width, int Height)? exactSize, bool vsync, bool? antialiasing, bool likelySoftware, WindowPrelude prelude)
    {
        if (!prelude.DisplayAnswers) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var multisampled = antialiasing ?? !likelySoftware;
        // Minimised, the library would otherwise wait in its event poll for the window to come back,
        // deaf to a signal asking the game to quit; the redraw policy stops the drawing meanwhile.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = exactSize ?? (Letterbox.FallbackWindowWidth, Letterbox.FallbackWindowHeight);
        Raylib.InitWindow(width, height, Title);
        prelude.ReleaseDisplay();
        if (!Raylib.IsWindowReady()) return null;
        WindowIcon.Set(prelude.TakeIcons());
        if (!vsync)
        {
            // raylib only calls glfwSwapInterval when the flag changes, so set and clear it
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's screens, not to quitting
        var window = new GameWindow(exactSize) { Renderer = GlRenderer.Name(), Antialiased = multisampled };
        if (multisampled && antialiasing is null && GlRenderer.IsSoftware(window.Renderer))
        {
            GlRenderer.DisableMultisampling();
            window.Antialiased = false;
        }
        window.Fit(fullScreen: false);
        return window;
    }

    /// <summary>The window's current mapping of the canvas to pixels.</summary>
    public Letterbox Box => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimized => Raylib.IsWindowMinimized();

    /// <summary>The rate of the monitor the window is on; 0 when it reports none (a virtual screen).</summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>Follows what the game asked of the display: the canvas shape fitted to the monitor, full screen or not.</summary>
    public void Apply(Display display) => Fit(display.HasRequest && display.RequestedFullScreen);

    /// <summary>F11 toggles full screen; call once a frame.</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    }

    private void Fit(bool fullScreen)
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

    /// <summary>
    /// Shows one line of text in a small window of its own until it is closed or the time is up,
    /// for a run that stops before the game starts; nothing when no window can be opened.
    /// </summary>
    public static void ShowNotice(string text, double seconds)
    {
        using (var held = X11Display.Hold(Environment.GetEnvironmentVariable))
        {
            if (held is null) return;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Letterbox.FallbackWindowWidth, 240, Title);
        }
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var lines = Wrap(text, Letterbox.FallbackWindowWidth - 40, 20);
        for (double shown = 0; shown < seconds && !Raylib.WindowShouldClose(); shown += Raylib.GetFrameTime())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(16, 14, 20, 255));
            for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 20, 30 + i * 28, 20, Raylib_cs.Color.RayWhite);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    /// <summary>The text in lines that fit the width at the built-in font's size, broken at spaces.</summary>
    private static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public void Dispose() => Raylib.CloseWindow();
}
