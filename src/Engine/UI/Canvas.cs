using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI: a rectangle of <see cref="Width"/> by <see cref="Height"/> canvas units with
/// the origin at the bottom left and y up. Its own transform is ignored; every node below it is
/// placed by its <see cref="RectTransform"/>. Drawn in hierarchy order, depth first: a parent under
/// its children, later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultWidth = 1080;
    public const float DefaultHeight = 1920;

    public float Width { get; set; } = DefaultWidth;
    public float Height { get; set; } = DefaultHeight;

    public Rect Rect => new(0, 0, Width, Height);

    /// <summary>The node's rectangle in canvas units, or none when the node is not under a canvas.</summary>
    public static Rect? RectOf(Node node) => UIFrame.Of(node)?.CanvasRect;

    /// <summary>
    /// What <see cref="Collect"/> gives for every active canvas of the world that is not inside
    /// another, in the order they were created: later canvases are drawn, and hit, over earlier ones.
    /// </summary>
    public static void CollectAll(World world, List<CanvasItem> into)
    {
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is { IsActive: true, IsNested: false } canvas) canvas.Collect(into);
    }

    private bool IsNested
    {
        get
        {
            for (var n = Node.Parent; n != null; n = n.Parent)
                if (n.GetComponent<Canvas>() != null) return true;
            return false;
        }
    }

    /// <summary>
    /// Every active node of this canvas in drawing order, with its rectangle and the clip that
    /// scroll viewports put on it; nodes clipped away entirely are left out. Layout groups arrange
    /// their children on the way, so what is collected is what is drawn and hit.
    /// </summary>
    public void Collect(List<CanvasItem> into)
    {
        if (!IsActive) return;
        var frame = UIFrame.Root(this);
        into.Add(new CanvasItem(Node, frame.CanvasRect, Rect, Disabled: false));
        foreach (var child in Node.Children) Visit(child, frame, Rect, disabled: false, into);
    }

    private static void Visit(Node node, UIFrame parent, Rect clip, bool disabled, List<CanvasItem> into)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var placed = Place(node, parent, clip, disabled);
        if (placed.Shown) into.Add(placed.Item);
        foreach (var child in node.Children) Visit(child, placed.Frame, placed.ChildClip, placed.Item.Disabled, into);
    }

    /// <summary>
    /// The last item <see cref="CollectAll"/> would give that holds the point and is a target: the
    /// walk goes the other way, from what is drawn last (the last canvas, a node's last child, a
    /// node's children before the node), and stops at the first it finds, so a control on top costs
    /// a few nodes rather than the whole UI. Layout groups it does not reach are arranged by the next
    /// walk that does, as each arranges only its own children.
    /// </summary>
    public static CanvasItem? HitAll(World world, Vector2 point, Func<Node, bool> isTarget)
    {
        var canvases = world.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i] is { IsActive: true, IsNested: false } canvas && canvas.Hit(point, isTarget) is { } hit) return hit;
        return null;
    }

    private CanvasItem? Hit(Vector2 point, Func<Node, bool> isTarget)
    {
        var frame = UIFrame.Root(this);
        if (Rect.Contains(point))
        {
            var children = Node.LiveChildren();
            for (int i = children.Count - 1; i >= 0; i--)
                if (Hit(children[i], frame, Rect, false, point, isTarget) is { } hit) return hit;
        }
        var own = new CanvasItem(Node, frame.CanvasRect, Rect, Disabled: false);
        return Holds(own, point) && isTarget(Node) ? own : null;
    }

    private static CanvasItem? Hit(Node node, UIFrame parent, Rect clip, bool disabled, Vector2 point, Func<Node, bool> isTarget)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return null;
        var placed = Place(node, parent, clip, disabled);
        // every item below is hit only within its clip, which lies within this one
        if (placed.ChildClip.Contains(point))
        {
            var children = node.LiveChildren();
            for (int i = children.Count - 1; i >= 0; i--)
                if (Hit(children[i], placed.Frame, placed.ChildClip, placed.Item.Disabled, point, isTarget) is { } hit) return hit;
        }
        return placed.Shown && Holds(placed.Item, point) && isTarget(node) ? placed.Item : null;
    }

    private static bool Holds(in CanvasItem item, Vector2 point) => item.Rect.Contains(point) && item.Clip.Contains(point);

    /// <summary>A node as the walk places it: its item (shown when some of it lies within its clip), its frame, and the clip its children are drawn within.</summary>
    private readonly record struct Placed(CanvasItem Item, bool Shown, UIFrame Frame, Rect ChildClip);

    private static Placed Place(Node node, UIFrame parent, Rect clip, bool disabled)
    {
        // the node's parts the walk asks for, found in one look over its components (each the first live one of its type)
        RectTransform? own = null;
        LayoutGroup? layout = null;
        Button? button = null;
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) own ??= r;
            else if (c is LayoutGroup l) layout ??= l;
            else if (c is Button b) button ??= b;
        }
        var frame = parent.Child(node, own, layout);
        var rect = frame.CanvasRect;
        disabled |= button is { Interactable: false };
        var visible = rect.Intersect(clip);
        return new(new CanvasItem(node, rect, clip, disabled), visible.HasArea, frame, ScrollRect.IsViewport(node) ? visible : clip);
    }
}
