using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The keyboard's and gamepad's focus: one of the controls showing now, moved by arrows (to the
/// nearest control that way), by TAB (in reading order: rows from the top, each left to right)
/// and by the pointer (the control it goes over). A control is a node with an interactable
/// <see cref="Button"/> that takes clicks or presses, or an input field; it counts while it is
/// active and what lies at its centre is itself, so a control under a panel, a popup or another
/// screen never takes the focus. Controls of a scroll view's content count while the view shows,
/// those scrolled out of sight included, and the view scrolls to the one focused.
/// <para>
/// When the focused control goes (hidden, covered, destroyed) the focus passes to a control of
/// its panel put in its place (a toggle's other state), else returns to the last
/// control focused before it that shows again, else to the topmost <see cref="DefaultFocus"/>,
/// else to the first control in reading order that is not a <see cref="NoDefaultFocus"/>; while
/// only such offers show, nothing has the focus until the player moves to one. It is drawn only while <see cref="Visible"/>: from
/// the first key or button that moves it until the pointer is pressed.
/// </para>
/// </summary>
public sealed class Focus
{
    /// <summary>How many earlier focuses are kept to come back to when a panel closes.</summary>
    private const int HistoryLength = 16;

    private readonly EventSystem _events;
    private readonly List<CanvasItem> _items = new();
    private readonly List<Node> _history = new();
    private readonly List<Node> _controls = new();
    // where the focused control was when last seen
    private Vector2? _at;

    internal Focus(EventSystem events) => _events = events;

    /// <summary>The focused control, as last settled; none while no control shows.</summary>
    public Node? Current { get; private set; }

    /// <summary>Whether the focus is drawn: keys or buttons moved it since the pointer was last pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>The controls that can take the focus now, in reading order.</summary>
    public IReadOnlyList<Node> Controls()
    {
        _controls.Clear();
        _items.Clear();
        Canvas.CollectAll(_events.World, _items);
        var seen = new HashSet<Node>();
        foreach (var item in _items)
        {
            if (ScrollRect.IsViewport(item.Node))
            {
                AddScrolled(item, seen);
                continue;
            }
            if (item.Disabled || !IsControl(item.Node) || !seen.Add(item.Node)) continue;
            var shown = item.Rect.Intersect(item.Clip);
            if (_events.Raycast(shown.Center) is { } hit && hit.IsSelfOrDescendantOf(item.Node)) _controls.Add(item.Node);
        }
        ReadingOrder(_controls);
        return _controls;
    }

    /// <summary>The controls of a showing scroll view's content, in or out of sight, when nothing covers the view.</summary>
    private void AddScrolled(CanvasItem viewport, HashSet<Node> seen)
    {
        if (viewport.Disabled || viewport.Node.Parent is not { } view) return;
        var shown = viewport.Rect.Intersect(viewport.Clip);
        if (_events.Raycast(shown.Center) is not { } hit || !hit.IsSelfOrDescendantOf(view)) return;
        if (viewport.Node.Find("Content") is not { ActiveInHierarchy: true } content) return;
        foreach (var item in content.Children)
            if (item is { IsDestroyed: false, ActiveInHierarchy: true } && IsControl(item) && seen.Add(item)) _controls.Add(item);
    }

    /// <summary>Whether a control still counts, as <see cref="Controls"/> would find, without walking them all.</summary>
    private bool StillShows(Node node)
    {
        if (node.IsDestroyed || !IsControl(node)) return false;
        if (node.Parent is { Name: "Content" } content && content.Parent is { } viewport && ScrollRect.IsViewport(viewport))
            return Canvas.RectOf(viewport) is { } view && _events.Raycast(view.Center) is { } inView && inView.IsSelfOrDescendantOf(viewport.Parent!);
        if (Canvas.RectOf(node) is not { } rect) return false;
        var centre = rect.Intersect(new Rect(0, 0, Canvas.DefaultWidth, Canvas.DefaultHeight)).Center;
        return _events.Raycast(centre) is { } hit && hit.IsSelfOrDescendantOf(node);
    }

    private static bool IsControl(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        if (node.GetComponent<InputField>() is { IsActive: true }) return true;
        if (node.GetComponent<Button>() is not { Interactable: true }) return false;
        foreach (var c in node.Components)
            if (!c.IsDestroyed && c is IPointerClickHandler or IPointerDownHandler) return true;
        return false;
    }

    /// <summary>Rows from the top (controls whose centres lie within half the lower one's height), each left to right.</summary>
    private static void ReadingOrder(List<Node> controls)
    {
        var placed = controls.Select(n => (Node: n, Rect: Canvas.RectOf(n) ?? default)).OrderByDescending(p => p.Rect.Center.Y).ToList();
        controls.Clear();
        var row = new List<(Node Node, Rect Rect)>();
        foreach (var p in placed)
        {
            if (row.Count > 0 && row[0].Rect.Center.Y - p.Rect.Center.Y > Math.Min(row[0].Rect.Height, p.Rect.Height) / 2)
            {
                controls.AddRange(row.OrderBy(r => r.Rect.Center.X).Select(r => r.Node));
                row.Clear();
            }
            row.Add(p);
        }
        controls.AddRange(row.OrderBy(r => r.Rect.Center.X).Select(r => r.Node));
    }

    /// <summary>Keeps the focus on a control that shows, choosing one when it went; returns it.</summary>
    public Node? Settle()
    {
        // each frame while the focus shows: a look at the focused control alone, no walk of them all
        if (Current is { } shown && StillShows(shown))
        {
            _at = Canvas.RectOf(shown)?.Center;
            return shown;
        }
        var controls = Controls();
        if (Current is { } current && controls.Contains(current))
        {
            _at = Canvas.RectOf(current)?.Center;
            return current;
        }
        // a control put in the place of the one focused (a toggle's other state) takes the focus on
        Node? next = Current?.Parent is { } parent && _at is { } at
            ? controls.FirstOrDefault(c => c.Parent == parent && Canvas.RectOf(c) is { } r && r.Contains(at))
            : null;
        for (var i = _history.Count - 1; i >= 0 && next is null; i--)
            if (controls.Contains(_history[i])) next = _history[i];
        next ??= controls.Where(c => c.GetComponent<DefaultFocus>() is not null)
            .OrderBy(c => c.GetComponent<DefaultFocus>()!.Rank).ThenByDescending(DrawnAt).FirstOrDefault();
        next ??= controls.FirstOrDefault(c => c.GetComponent<NoDefaultFocus>() is null);
        Set(next);
        return next;
    }

    /// <summary>Where a control is drawn among the showing nodes: later is over.</summary>
    private int DrawnAt(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            for (var i = _items.Count - 1; i >= 0; i--)
                if (_items[i].Node == n) return i;
        return -1;
    }

    /// <summary>
    /// Shows the focus, settled on a control that shows. True when it was hidden: the first key
    /// after the pointer only shows where the focus is, and moves it nowhere.
    /// </summary>
    public bool Reveal()
    {
        var wasHidden = !Visible;
        Visible = true;
        Settle();
        return wasHidden;
    }

    /// <summary>Moves the focus to the nearest control in a direction (one unit along x or y, y up); false when nothing lies that way.</summary>
    public bool Move(Vector2 direction)
    {
        Visible = true;
        if (Settle() is not { } from) return Step(1);
        Controls(); // the settled focus may have been kept at a look, with the list of them not walked
        if (Canvas.RectOf(from) is not { } origin) return false;
        // the nearest of the controls beyond the focus that way (overlapping it by less than half),
        // measured edge to edge: along the way, plus how far it lies off to the side
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        Node? best = null;
        var bestScore = float.MaxValue;
        foreach (var control in _controls)
        {
            if (control == from || Canvas.RectOf(control) is not { } rect) continue;
            var (fromNear, fromFar) = Span(origin, direction);
            var (near, far) = Span(rect, direction);
            if (near < fromFar - Math.Min(fromFar - fromNear, far - near) / 2) continue;
            var (sideMin, sideMax) = Span(rect, across);
            var (fromSideMin, fromSideMax) = Span(origin, across);
            var score = Math.Max(0, near - fromFar) + Math.Max(0, Math.Max(sideMin - fromSideMax, fromSideMin - sideMax))
                + Vector2.Distance(rect.Center, origin.Center) / 1000;
            if (score < bestScore) (best, bestScore) = (control, score);
        }
        if (best is null) return false;
        Set(best);
        return true;
    }

    /// <summary>Where a rectangle begins and ends along an axis (a unit vector along x or y, either way).</summary>
    private static (float Near, float Far) Span(Rect rect, Vector2 axis)
    {
        var a = Vector2.Dot(rect.Min, axis);
        var b = Vector2.Dot(rect.Max, axis);
        return (Math.Min(a, b), Math.Max(a, b));
    }

    /// <summary>Moves the focus <paramref name="step"/> places in reading order, round from the last to the first (TAB, Shift+TAB).</summary>
    public bool Step(int step)
    {
        Visible = true;
        var from = Settle();
        Controls();
        var count = _controls.Count;
        if (count == 0) return false;
        // from no focus (only offers show) the first step goes to the first or the last
        var at = from is null ? (step > 0 ? -1 : count) : _controls.IndexOf(from);
        Set(_controls[((at + step) % count + count) % count]);
        return true;
    }

    /// <summary>Puts the focus on a control (none clears it), scrolling it into its view.</summary>
    public void Set(Node? node)
    {
        if (node == Current) return;
        if (Current is { IsDestroyed: false } old)
        {
            _history.Remove(old);
            _history.Add(old);
            if (_history.Count > HistoryLength) _history.RemoveAt(0);
        }
        _history.RemoveAll(n => n.IsDestroyed);
        Current = node;
        _at = node is null ? null : Canvas.RectOf(node)?.Center;
        if (node?.Parent?.Parent?.Parent?.GetComponent<ScrollRect>() is { } scroll && node.Parent.Name == "Content") scroll.ScrollIntoView(node);
    }

    /// <summary>The pointer went over a node: a control there takes the focus.</summary>
    internal void Follow(Node? hovered)
    {
        for (var n = hovered; n != null; n = n.Parent)
            if (IsControl(n))
            {
                Set(n);
                return;
            }
    }

    /// <summary>The pointer was pressed: the focus is no longer drawn.</summary>
    internal void Hide() => Visible = false;
}
