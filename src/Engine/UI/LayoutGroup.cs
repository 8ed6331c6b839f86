using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Arranges the active children of its node from the top left, row by row: a vertical list with
/// one column, a grid with more. A cell size of 0 on an axis means the full width (shared between
/// the columns) or the child's own height. The node's height follows its rows, so a scroll view's
/// content grows as copies are added. Inactive children (such as the item a list copies) take no
/// place. The node and the children it places need a RectTransform. The arrangement is made
/// whenever the UI is laid out, so a new copy is in place at once.
/// </summary>
public sealed class LayoutGroup : Component
{
    private int _columns = 1;

    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(1, value);
    }

    public Vector2 CellSize { get; set; }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Places the children and fits the node's height; <paramref name="parent"/> is the parent's rectangle in its own units.</summary>
    internal void Arrange(RectTransform own, Rect parent)
    {
        if (IsDestroyed) return;
        World.LayoutArranges++;
        float width = (own.AnchorMax.X - own.AnchorMin.X) * parent.Width + own.SizeDelta.X;
        float cellWidth = CellSize.X > 0 ? CellSize.X
            : Math.Max(0, (width - PaddingLeft - PaddingRight - (_columns - 1) * Spacing.X) / _columns);
        float y = PaddingTop;
        int column = 0;
        float rowHeight = 0;
        bool any = false;
        foreach (var child in Node.Children)
        {
            if (child.IsDestroyed || !child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (column == _columns)
            {
                y += rowHeight + Spacing.Y;
                column = 0;
                rowHeight = 0;
            }
            float height = CellSize.Y > 0 ? CellSize.Y : rt.SizeDelta.Y;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(cellWidth, height);
            float left = PaddingLeft + column * (cellWidth + Spacing.X);
            child.LocalPosition = new Vector3(left + rt.Pivot.X * cellWidth, -y - (1 - rt.Pivot.Y) * height, child.LocalPosition.Z);
            rowHeight = Math.Max(rowHeight, height);
            column++;
            any = true;
        }
        float total = (any ? y + rowHeight : PaddingTop) + PaddingBottom;
        own.SizeDelta = new Vector2(own.SizeDelta.X, total - (own.AnchorMax.Y - own.AnchorMin.Y) * parent.Height);
    }
}
