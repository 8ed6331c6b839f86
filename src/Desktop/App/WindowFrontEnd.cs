using Desktop.Render;
using Desktop.Window;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop.App;

/// <summary>The game in its window: the window's events in, the world and the canvas drawn out.</summary>
public sealed class WindowFrontEnd : IFrontEnd
{
    static readonly Color Bars = new(16, 14, 20, 255);

    readonly GameWindow _window;
    readonly WorldRenderer _world;
    readonly LoadedFont _font;
    readonly CanvasRenderer _canvas;
    bool _focused = true;

    WindowFrontEnd(GameWindow window, GameHost host)
    {
        _window = window;
        _world = new WorldRenderer();
        _font = FontLoader.Load();
        if (_font.IsBuiltIn) host.Log.Warning(_font.Message);
        _canvas = new CanvasRenderer(_font, new SpriteTextures(host.Log), _world);
    }

    /// <summary>Opens the window and follows the game's display requests; null (and one error line) without a display.</summary>
    public static WindowFrontEnd? Open(GameHost host, (int, int)? exactSize, bool vsync)
    {
        var window = GameWindow.Open(exactSize, vsync);
        if (window is null)
        {
            host.Log.Error("no window could be opened: is there a display? (--headless runs without one)");
            return null;
        }
        var display = host.Platform.Display;
        display.Changed += () => window.Apply(display);
        return new WindowFrontEnd(window, host);
    }

    public bool CloseRequested => _window.CloseRequested;

    public void Poll(GameHost host)
    {
        _window.HandleKeys();
        var focused = _window.Focused;
        if (focused == _focused) return;
        _focused = focused;
        if (focused) host.Resume();
        else host.Pause();
    }

    public bool Present(GameHost host, string? screenshotPath)
    {
        var box = _window.Box;
        Raylib.BeginDrawing();
        var saved = false;
        try
        {
            Raylib.ClearBackground(Bars);
            _world.Draw(host.World, box);
            _canvas.Draw(host.World, box);
            if (screenshotPath is not null)
            {
                saved = Screenshot.SaveFrame(screenshotPath);
                if (!saved) host.Log.Error($"screenshot {screenshotPath} could not be saved");
            }
        }
        finally { Raylib.EndDrawing(); }
        return saved || screenshotPath is null;
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _font.Dispose();
        _world.Dispose();
        _window.Dispose();
    }
}
