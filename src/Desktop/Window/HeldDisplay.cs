namespace Desktop.Window;

/// <summary>
/// The check's connection to the X server (see <see cref="X11Display.Hold"/>), kept open until the
/// window library has connected, then closed; zero where there is no X11 to hold.
/// </summary>
public sealed class HeldDisplay(IntPtr display) : IDisposable
{
    private IntPtr _display = display;

    public void Dispose()
    {
        var display = Interlocked.Exchange(ref _display, IntPtr.Zero);
        if (display != IntPtr.Zero) _ = X11Display.XCloseDisplay(display);
    }
}
