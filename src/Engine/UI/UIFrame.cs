using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a UI node sits on its canvas: canvas = <see cref="Origin"/> + <see cref="Scale"/> × local,
/// where local coordinates start at the node's pivot, and <see cref="Local"/> is its rectangle in
/// those coordinates. Computed from the canvas down, one parent at a time.
/// </summary>
internal readonly record struct UIFrame(Vector2 Origin, Vector2 Scale, Rect Local)
{
    private static readonly RectTransform Stretch = new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };

    public Rect CanvasRect
    {
        // worked in where it is asked: the canvas walk asks it of every node of every hit test and drawing
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var a = Origin + Scale * Local.Min;
            var b = Origin + Scale * Local.Max;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public static UIFrame Root(Canvas canvas) => new(Vector2.Zero, Vector2.One, canvas.Rect);

    /// <summary>The frame of a node under a canvas, or none when no ancestor holds a canvas. A canvas inside another is an ordinary node.</summary>
    public static UIFrame? Of(Node node)
    {
        // the outermost canvas above is the root; walked from the top down without a list, as the renderer asks every frame
        if (node.Parent is { } parent && Of(parent) is { } above) return above.Child(node);
        return node.GetComponent<Canvas>() is { } canvas ? Root(canvas) : null;
    }

    /// <summary>The frame of a child of the node this frame belongs to.</summary>
    public UIFrame Child(Node node) => Child(node, node.GetComponent<RectTransform>(), node.GetComponent<LayoutGroup>());

    /// <summary>The same, with the node's rect transform and layout group already found.</summary>
    public UIFrame Child(Node node, RectTransform? own, LayoutGroup? layout)
    {
        if (own != null) layout?.Arrange(own, Local);
        var rt = own ?? Stretch;
        var anchorMin = Local.Min + rt.AnchorMin * Local.Size;
        var anchorMax = Local.Min + rt.AnchorMax * Local.Size;
        var size = anchorMax - anchorMin + rt.SizeDelta;
        var p = node.LocalPosition;
        var pivotAt = Vector2.Lerp(anchorMin, anchorMax, rt.Pivot) + new Vector2(p.X, p.Y);
        var scale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        return new UIFrame(Origin + Scale * pivotAt, Scale * scale, new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y));
    }
}
