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
/// the wheel, typed characters, keys and gamepad buttons in; focus changes as pause and resume; the world and the
/// canvas drawn out, at most at the rows the settings allow. Paced, it keeps to the frame cap
/// and stops drawing while nothing on screen can change (see <see cref="RedrawPolicy"/>).
/// </summary>
public sealed class WindowFrontEnd : IFrontEnd
{
    private static readonly Raylib_cs.Color Bars = new(16, 14, 20, 255);

    private readonly GameWindow _window;
    private readonly RaylibAudio? _audio;
    private readonly WorldRenderer _world;
    private readonly LoadedFont _font;
    private readonly CanvasRenderer _canvas;
    private readonly FrameComposer _frame;
    private readonly SpriteTextures _sprites;
    private readonly SceneTarget _target = new();
    private readonly StringBuilder _typed = new();
    private readonly RenderSettings _settings;
    private readonly bool _paced;
    private readonly Func<TimeSpan> _clock;
    private readonly RedrawPolicy _redraw = new();
    private readonly FramePacer _pacer = FramePacer.System();
    private bool _focused = true;
    private bool _changed;
    private bool _drawn;
    private int _refreshRate;
    private Vector2? _pointer;

    private WindowFrontEnd(GameWindow window, RenderSettings settings, bool paced, Func<TimeSpan> clock, RaylibAudio? audio, Engine.Platform.Log log,
        PreparedFont font, StartTimeline? timeline)
    {
        _window = window;
        _settings = settings;
        _paced = paced;
        _clock = clock;
        _audio = audio;
        _world = new WorldRenderer();
        timeline?.Mark("shaders");
        _font = FontLoader.Finish(font);
        timeline?.Mark("font");
        _sprites = new SpriteTextures(log);
        _canvas = new CanvasRenderer(_font, _sprites, _world);
        _frame = new FrameComposer(_world, _canvas);
    }

    /// <summary>The settings key remembering the GL renderer, so the next start knows whether to ask for multisampling.</summary>
    public const string RendererKey = "GlRenderer";

    /// <summary>
    /// Opens the window with its renderers; null when there is no display. It logs nothing, as the
    /// scene may be loading (and logging) on another thread meanwhile: <see cref="Attach"/> does.
    /// Unpaced (benchmarks), every frame is drawn as soon as the last one is done. What needs no
    /// window (the font's glyphs, the icons) comes ready from <paramref name="prelude"/>.
    /// </summary>
    public static WindowFrontEnd? Open((int, int)? exactSize, RenderSettings settings, bool paced, string? lastRenderer,
        Func<TimeSpan> clock, RaylibAudio? audio, Engine.Platform.Log log, WindowPrelude prelude)
    {
        var window = OpenWindow(exactSize, settings.Antialiasing, paced, lastRenderer, prelude);
        return window is null ? null : Over(window, settings, paced, clock, audio, log, prelude);
    }

    /// <summary>The first half of <see cref="Open"/>, the window alone, which needs of the settings only the multisampling asked for.</summary>
    public static GameWindow? OpenWindow((int, int)? exactSize, bool? antialiasing, bool paced, string? lastRenderer, WindowPrelude prelude)
    {
        var likelySoftware = GlRenderer.LikelySoftware(lastRenderer, Environment.GetEnvironmentVariable, Directory.Exists);
        return GameWindow.Open(exactSize, vsync: paced, antialiasing, likelySoftware, prelude);
    }

    /// <summary>The second half of <see cref="Open"/>: the renderers over an open window, which from then on is theirs to close.</summary>
    public static WindowFrontEnd Over(GameWindow window, RenderSettings settings, bool paced, Func<TimeSpan> clock, RaylibAudio? audio,
        Engine.Platform.Log log, WindowPrelude prelude, StartTimeline? timeline = null)
    {
        try { return new WindowFrontEnd(window, settings, paced, clock, audio, log, prelude.TakeFont(), timeline); }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Edges are multisampled (on a GPU by default, off under a software renderer).</summary>
    public bool Antialiased => _window.Antialiased;

    /// <summary>
    /// Once the scene is loaded: reports the font and follows the game's display requests, the one
    /// made while loading too.
    /// </summary>
    public void Attach(GameHost host)
    {
        if (_font.IsBuiltIn) host.Log.Warning(_font.Message);
        else host.Log.Info(_font.Message);
        _font.Log = host.Log;
        var display = host.Platform.Display;
        display.Changed += () => _window.Apply(display);
        if (display.HasRequest) _window.Apply(display);
        _refreshRate = _window.RefreshRate;
    }

    /// <summary>Pictures decoded while the window opened, uploaded as they are first drawn.</summary>
    public void Adopt(Dictionary<string, Raylib_cs.Image> pictures) => _sprites.Adopt(pictures);

    /// <summary>Remembers the renderer for the next start; at the end of a run, as saving the settings on the way to the first frame would delay it.</summary>
    public void RememberRenderer(Engine.Platform.Settings settings)
    {
        if (_window.Renderer is { } renderer && settings.GetString(RendererKey) != renderer) settings.SetString(RendererKey, renderer);
    }

    /// <summary>Waits until the next frame is due: the cap while drawing, the idle tick while not.</summary>
    public long? Pace()
    {
        if (!_paced) return null;
        if (_redraw.Idle) return _pacer.Wait(1 / RedrawPolicy.IdleTickSeconds);
        if (_settings.FrameCap is int cap) return _pacer.Wait(cap > 0 ? cap : _refreshRate > 0 ? _refreshRate : 60);
        if (_redraw.Skipped) return _pacer.Wait(_refreshRate > 0 ? _refreshRate : 60); // no swap paced the frame left undrawn
        _pacer.Forget(); // the swap paces these frames: an idle spell later starts its beat afresh
        return null;
    }

    public bool CloseRequested => _window.CloseRequested;

    /// <summary>Drawn over the canvas each frame (a replay's badge); none draws nothing.</summary>
    public Action<Letterbox, LoadedFont>? Overlay { get; set; }

    public void Poll(GameHost host, KeyRouter keys)
    {
        if (!_drawn) Raylib.PollInputEvents(); // drawing polls them when it swaps
        _audio?.Update();
        _window.HandleKeys();
        var focused = _window.Focused;
        if (Raylib.IsWindowResized()) _changed = true;
        if (focused != _focused)
        {
            _changed = true;
            _focused = focused;
            host.Log.Info(focused ? "the window has the focus again: the game resumes" : "the window lost the focus: the game pauses");
            if (focused) host.Resume();
            else host.Pause();
        }
        PollPointer(host.Events);
        PollKeys(host.Events, keys);
        PollPads(keys, host.Log);
    }

    private void PollPointer(EventSystem events)
    {
        var at = _window.Box.WindowToCanvas(Raylib.GetMousePosition());
        if (_pointer != at)
        {
            _changed = true;
            _pointer = at;
            events.QueuePointerMove(at);
        }
        foreach (var (mouse, pointer) in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(mouse)) { events.QueuePointerDown(at, pointer); _changed = true; }
            if (Raylib.IsMouseButtonReleased(mouse)) { events.QueuePointerUp(at, pointer); _changed = true; }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) { events.QueueScroll(at, wheel); _changed = true; }
    }

    private static readonly (MouseButton, PointerButton)[] s_buttons =
    [
        (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle),
    ];

    private void PollKeys(EventSystem events, KeyRouter keys)
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) { events.QueueText(_typed.ToString()); _changed = true; }
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            _changed = true;
            if (key == KeyboardKey.F11) continue; // the window's own
            var shifted = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            keys.Press(key == KeyboardKey.Tab && shifted ? KeyRouter.BackTab : KeyNames.NameOf(key)); // an unbound key does nothing
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) && events.FocusedField is not null) events.QueueBackspace();
    }

    private static readonly RaylibPads s_raylibPads = new();
    private readonly PadReader _pads = new();
    private KeyRouter? _padKeys;
    private Action<string>? _padPress;

    /// <summary>The gamepads' new presses through the same route as the keys; the handler is made once, not each frame.</summary>
    private void PollPads(KeyRouter keys, Engine.Platform.Log log)
    {
        _padKeys = keys;
        _padPress ??= button =>
        {
            _changed = true;
            _padKeys!.PressPad(button); // a button that clicks nothing does nothing
        };
        _pads.Poll(s_raylibPads, _padPress, log);
    }

    public bool Present(GameHost host, string? screenshotPath)
    {
        if (screenshotPath is null && _paced)
        {
            var paused = host.World.Time.TimeScale <= 0;
            var draw = _redraw.ShouldDraw(_clock().TotalSeconds, _focused, _window.Minimized, paused, _changed, _frame.Quiet);
            _changed = false;
            _drawn = draw;
            if (!draw) return true;
        }
        _drawn = true;
        var window = _window.Box;
        Raylib.BeginDrawing();
        var saved = false;
        try
        {
            Raylib.ClearBackground(Bars);
            var box = _target.Begin(window, _settings.MaxRenderHeight, Bars);
            try
            {
                _frame.Draw(host.World, box, mayKeepStill: !_window.Antialiased && box == window, _settings.RedrawAll);
                CanvasRenderer.DrawFocus(host.Events.Focus, box);
                Overlay?.Invoke(box, _font);
            }
            finally { _target.End(window); }
            if (screenshotPath is not null) saved = Screenshot.SaveFrame(screenshotPath);
        }
        finally { Raylib.EndDrawing(); }
        return saved || screenshotPath is null;
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _target.Dispose();
        _font.Dispose();
        _world.Dispose();
        _window.Dispose();
    }
}
