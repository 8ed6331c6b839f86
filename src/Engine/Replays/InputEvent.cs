using System.Numerics;
using Engine.UI;

namespace Engine.Replays;

/// <summary>
/// One input as it reached the game: where the pointer was (canvas units), the wheel or
/// navigation amount, the button, or the typed text. Only the fields of its kind carry meaning.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position = default, Vector2 Delta = default, PointerButton Button = PointerButton.Left, string? Text = null)
{
    /// <summary>True for the events the host sends between frames rather than the event system inside one.</summary>
    public bool IsHostEvent => Kind is InputKind.Pause or InputKind.Resume;
}
