using Desktop.Render;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// What opening the window needs that needs no window, started on other threads as the run
/// starts so it is ready when the window's thread gets there: whether a display answers, the
/// icons read, the font looked up and its glyphs drawn. Each is awaited where
/// it is used; what the window never took is freed with the prelude.
/// </summary>
public sealed class WindowPrelude : IDisposable
{
    private readonly Task<HeldDisplay?> _display;
    private readonly Task<Image[]> _icons;
    private readonly Task<PreparedFont> _font;
    private bool _iconsTaken;
    private bool _fontTaken;

    private WindowPrelude(Task<HeldDisplay?> display, Task<Image[]> icons, Task<PreparedFont> font)
    {
        _display = display;
        _icons = icons;
        _font = font;
    }

    public static WindowPrelude Start()
    {
        // the display is asked first, as the window waits for its answer
        var display = Task.Run(() => X11Display.Hold(Environment.GetEnvironmentVariable));
        // the icons and glyphs are read through the window library, which would tell the terminal of every file
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return new(
            display,
            Task.Run(WindowIcon.Load),
            Task.Run(() => FontLoader.Prepare()));
    }

    /// <summary>An X server answers (always true where there is no X11 to ask); its connection is held until <see cref="ReleaseDisplay"/>.</summary>
    public bool DisplayAnswers => _display.GetAwaiter().GetResult() is not null;

    /// <summary>Closes the check's connection to the X server, once the window library holds its own.</summary>
    public void ReleaseDisplay() => _display.GetAwaiter().GetResult()?.Dispose();

    /// <summary>The window's icons, for <see cref="WindowIcon.Set"/>, which frees them.</summary>
    public Image[] TakeIcons()
    {
        _iconsTaken = true;
        return _icons.GetAwaiter().GetResult();
    }

    /// <summary>The font's glyphs, for <see cref="FontLoader.Finish"/>.</summary>
    public PreparedFont TakeFont()
    {
        _fontTaken = true;
        return _font.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // a run that stops before its window opens still lets the threads finish, then frees their work
        try { Task.WaitAll(_display, _icons, _font); }
        catch (AggregateException) { }
        if (!_iconsTaken && _icons.IsCompletedSuccessfully) WindowIcon.Free(_icons.Result);
        if (!_fontTaken && _font.IsCompletedSuccessfully) _font.Result.Dispose();
        if (_display.IsCompletedSuccessfully) _display.Result?.Dispose();
    }
}
