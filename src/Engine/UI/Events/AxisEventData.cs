using System.Numerics;

namespace Engine.UI;

/// <summary>A navigation move (arrow keys) sent to the selected node.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem, Vector2 move) : base(eventSystem) => Move = move;

    /// <summary>The direction, one unit along x or y (y up).</summary>
    public Vector2 Move { get; }
}
