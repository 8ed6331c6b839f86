using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places a UI node in its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of the node itself) and a size delta (the size beyond the anchors' span). The
/// anchored position, the pivot's offset from its anchor point, is the node's local position x, y,
/// so the tweens of local x, y and scale move UI nodes too. A node without this component
/// fills its parent. Ask <see cref="Canvas.RectOf"/> for the resulting rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2? _pendingPosition;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The node's local x, y. A template may give it here; it is applied when the node is created.</summary>
    public Vector2 AnchoredPosition
    {
        get => IsAttached ? new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y) : _pendingPosition ?? Vector2.Zero;
        set
        {
            if (!IsAttached) { _pendingPosition = value; return; }
            Node.LocalPosition = new Vector3(value, Node.LocalPosition.Z);
        }
    }

    protected internal override void Awake()
    {
        if (_pendingPosition is { } p) AnchoredPosition = p;
        _pendingPosition = null;
    }
}
