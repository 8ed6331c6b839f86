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

    /// <summary>Runs one frame in which no game time passes, to deliver queued input.</summary>
    void InputFrame();

    /// <summary>Saves what is on screen now; the reason when it cannot.</summary>
    string? Screenshot(string path);
}
