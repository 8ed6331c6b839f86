namespace Engine.Replays;

/// <summary>
/// What one recorded input is: a pointer or key event as the event system dispatched it, or a
/// host event (pause, resume) that reached the game between frames. The numbers are part of the
/// replay file: a new kind takes a new number at the end.
/// </summary>
public enum InputKind : byte
{
    PointerMove = 0,
    PointerDown = 1,
    PointerUp = 2,
    Scroll = 3,
    Text = 4,
    Backspace = 5,
    Submit = 6,
    Cancel = 7,
    Navigate = 8,
    Pause = 9,
    Resume = 10,
}
