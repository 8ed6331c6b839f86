namespace Desktop.App;

/// <summary>
/// Whether a frame is drawn. The game goes on every frame; drawing, the costly part under a
/// software renderer, stops while nothing on screen can change: the window minimised, or
/// unfocused, or the game paused (time standing still) with no input for a moment. Then a
/// frame is drawn once a second, so the picture stays fresh without a compositor. The frame that
/// finds the focus gone is drawn once more, so the pause menu the game opens for it is what stays
/// on screen. While only a little of the picture moves (an idle pose, a pulsing icon: see
/// <see cref="ShouldDraw"/>'s <c>quiet</c>) and there has been no input for a moment, every third
/// frame at 60 is drawn. Times are seconds on the run's clock.
/// </summary>
public sealed class RedrawPolicy
{
    /// <summary>How often an idle game still runs its frame: music streams need feeding about this often.</summary>
    public const double IdleTickSeconds = 0.025;

    /// <summary>How often an idle, visible window is drawn anyway.</summary>
    public const double IdleRedrawSeconds = 5.0;

    /// <summary>How long a paused game keeps drawing after input, so a click shows before it settles.</summary>
    public const double AfterInputSeconds = 0.5;

    /// <summary>How long after input a quiet picture is drawn at the full rate.</summary>
    public const double QuietAfterInputSeconds = 1.0;

    /// <summary>The shortest time between two frames of a quiet picture: every third frame at 60, 20 a second at most.</summary>
    public const double QuietFrameSeconds = 0.045;

    private double _lastDraw = double.NegativeInfinity;
    private double _lastInput = double.NegativeInfinity;
    private bool _wasFocused = true;

    /// <summary>The last frame decided was idle: the loop may then tick at <see cref="IdleTickSeconds"/>.</summary>
    public bool Idle { get; private set; }

    /// <summary>The last frame was left undrawn though the game is not idle: no swap waited for the screen.</summary>
    public bool Skipped { get; private set; }

    /// <param name="quiet">The last frame drawn changed only a little of the picture (the drawing says so).</param>
    public bool ShouldDraw(double now, bool focused, bool minimized, bool paused, bool changed, bool quiet = false)
    {
        if (changed) _lastInput = now;
        Idle = minimized || !focused || (paused && now - _lastInput >= AfterInputSeconds);
        var focusLost = _wasFocused && !focused;
        _wasFocused = focused;
        var slowed = quiet && now - _lastInput >= QuietAfterInputSeconds && now - _lastDraw < QuietFrameSeconds;
        var draw = !minimized && (!Idle || focusLost || now - _lastDraw >= IdleRedrawSeconds) && (Idle || !slowed);
        Skipped = !draw && !Idle;
        if (draw) _lastDraw = now;
        return draw;
    }
}
