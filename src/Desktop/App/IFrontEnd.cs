using Desktop.Input;
using Engine.Hosting;

namespace Desktop.App;

/// <summary>What the run loop drives around each frame: the real window, or nothing (--headless).</summary>
public interface IFrontEnd : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Hands this frame's mouse and keys to the host and turns focus changes into pause and resume.</summary>
    void Poll(GameHost host, KeyRouter keys);

    /// <summary>
    /// Waits until the next frame of a real-time run is due; returns the beat it starts on (a
    /// <see cref="System.Diagnostics.Stopwatch"/> timestamp), or none where frames keep no beat
    /// (vsync alone, a benchmark) and the clock's reading is the frame's time.
    /// </summary>
    long? Pace();

    /// <summary>Draws the frame; with a path, also saves it as PNG. False when the save failed or nothing is drawn.</summary>
    bool Present(GameHost host, string? screenshotPath);
}
