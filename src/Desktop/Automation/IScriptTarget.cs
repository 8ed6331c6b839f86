using Desktop.Input;
using Engine.Hosting;

namespace Desktop.Automation;

/// <summary>What a script drives: the run's host, its keys and its frames, in the window or headless.</summary>
public interface IScriptTarget
{
    GameHost Host { get; }
    KeyRouter Keys { get; }

    /// <summary>False once the run is over (the window closed, --frames ran out).</summary>
    bool Running { get; }

    /// <summary>Runs one frame of the run's own delta (--fixed-dt, or the time since the last frame); returns the delta.</summary>
    double TimedFrame();

    /// <summary>
    /// Runs a frame to deliver queued input: with --fixed-dt one in which no game time passes; in
    /// real time a frame as any other, as a window's input comes in its frames.
    /// </summary>
    void InputFrame();

    /// <summary>Saves what is on screen now; the reason when it cannot.</summary>
    string? Screenshot(string path);
}
