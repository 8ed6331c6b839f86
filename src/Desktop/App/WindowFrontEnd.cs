using System.Numerics;
using System.Text;
using Desktop.Audio;
using Desktop.Input;
using Desktop.Render;
using Desktop.Window;
using Engine.Hosting;
using Engine.UI;
using Raylib_cs;

namespace Desktop.App;

/// <summary>
/// The game in its window: the mouse as pointer events in canvas units (through the letterbox),
/// the wheel, typed characters and keys in; focus changes as pause and resume; the world and the
/// canvas drawn out.
/// </summary>
public sealed class WindowFrontEnd : IFrontEnd
{
    static readonly Raylib_cs.Color Bars = new(16, 14, 20, 255);

    readonly GameWindow _window;
    readonly RaylibAudio? _audio;
    readonly WorldRenderer _world;
    readonly LoadedFont _font;
    readonly CanvasRenderer _canvas;
    readonly StringBuilder _typed = new();
    bool _focused = true;
    Vector2? _pointer;

    WindowFrontEnd(GameWindow window, RaylibAudio? audio, Engine.Platform.Log log)
    {
        _window = window;
        _audio = audio;
        _world = new WorldRenderer();
        _font = FontLoader.Load();
        _canvas = new CanvasRenderer(_font, new SpriteTextures(log), _world);
    }

    /// <summary>
    /// Opens the window with its renderers; null when there is no display. It logs nothing, as the
    /// scene may be loading (and logging) on another thread meanwhile: <see cref="Attach"/> does.
    /// </summary>
    public static WindowFrontEnd? Open((int, int)? exactSize, bool vsync, RaylibAudio? audio, Engine.Platform.Log log)
    {
        var window = GameWindow.Open(exactSize, vsync);
        return window is null ? null : new WindowFrontEnd(window, audio, log);
    }

    /// <summary>Once the scene is loaded: reports the font, and follows the game's display requests, the one made while loading too.</summary>
    public void Attach(GameHost host)
    {
        if (_font.IsBuiltIn) host.Log.Warning(_font.Message);
        var display = host.Platform.Display;
        display.Changed += () => _window.Apply(display);
        if (display.HasRequest) _window.Apply(display);
    }

    public bool CloseRequested => _window.CloseRequested;

    public void Poll(GameHost host, KeyRouter keys)
    {
        _audio?.Update();
        _window.HandleKeys();
        var focused = _window.Focused;
        if (focused != _focused)
        {
            _focused = focused;
            host.Log.Info(focused ? "the window has the focus again: the game resumes" : "the window lost the focus: the game pauses");
            if (focused) host.Resume();
            else host.Pause();
        }
        PollPointer(host.Events);
        PollKeys(host.Events, keys);
    }

    void PollPointer(EventSystem events)
    {
        var at = _window.Box.WindowToCanvas(Raylib.GetMousePosition());
        if (_pointer != at)
        {
            _pointer = at;
            events.QueuePointerMove(at);
        }
        foreach (var (mouse, pointer) in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(mouse)) events.QueuePointerDown(at, pointer);
            if (Raylib.IsMouseButtonReleased(mouse)) events.QueuePointerUp(at, pointer);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) events.QueueScroll(at, wheel);
    }

    static readonly (MouseButton, PointerButton)[] s_buttons =
    [
        (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle),
    ];

    void PollKeys(EventSystem events, KeyRouter keys)
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) events.QueueText(_typed.ToString());
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11) continue; // the window's own
            keys.Press(KeyNames.NameOf(key)); // an unbound key does nothing
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) && events.FocusedField is not null) events.QueueBackspace();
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
            if (screenshotPath is not null) saved = Screenshot.SaveFrame(screenshotPath);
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
