namespace Engine.UI;

/// <summary>
/// A vertical scroll view. Its child "Viewport" clips everything under it, for drawing and for the
/// pointer alike; "Viewport/Content" holds the items and moves when the view is dragged or the
/// wheel turns over it. The content never moves past its ends: its top stays at or above the
/// viewport's top and its bottom at or below the viewport's bottom (a short list sits at the top).
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public const string ViewportName = "Viewport";
    public const string ContentPath = "Viewport/Content";

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 100;

    public Node? Viewport => IsDestroyed ? null : Node.Find(ViewportName);
    public Node? Content => IsDestroyed ? null : Node.Find(ContentPath);

    /// <summary>Whether the node is the clipping viewport of a scroll view.</summary>
    internal static bool IsViewport(Node node) =>
        node.Name == ViewportName && node.Parent?.GetComponent<ScrollRect>() != null;

    /// <summary>Moves the content up by <paramref name="dy"/> canvas units (later items come into view), within its ends.</summary>
    public void ScrollBy(float dy)
    {
        var viewport = Viewport;
        var content = Content;
        if (viewport == null || content == null || UIFrame.Of(viewport) is not { } frame || frame.Scale.Y == 0) return;
        var view = frame.CanvasRect;
        var items = frame.Child(content).CanvasRect;
        float highest = view.Top + Math.Max(0, items.Height - view.Height);
        float top = Math.Clamp(items.Top + dy, view.Top, highest);
        float move = (top - items.Top) / frame.Scale.Y;
        if (move == 0) return;
        var p = content.LocalPosition;
        content.LocalPosition = p with { Y = p.Y + move };
    }

    /// <summary>Scrolls just far enough that <paramref name="item"/>, a node of the content, lies inside the viewport (its top first when it is taller).</summary>
    public void ScrollIntoView(Node item)
    {
        if (Viewport is not { } viewport || UIFrame.Of(viewport) is not { } frame || Canvas.RectOf(item) is not { } rect) return;
        var view = frame.CanvasRect;
        if (rect.Top > view.Top) ScrollBy(view.Top - rect.Top);
        else if (rect.Bottom < view.Bottom) ScrollBy(Math.Min(view.Bottom - rect.Bottom, view.Top - rect.Top));
    }

    void IDragHandler.OnDrag(PointerEventData eventData) => ScrollBy(eventData.Delta.Y);

    void IScrollHandler.OnScroll(PointerEventData eventData) => ScrollBy(-eventData.ScrollDelta.Y * ScrollSensitivity);

    /// <summary>Keeps the content within its ends when items come or go.</summary>
    protected internal override void Update() => ScrollBy(0);
}
