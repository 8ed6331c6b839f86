using System.Numerics;
using Engine.Replays;

namespace Engine.UI;

/// <summary>
/// Turns pointer and key input into UI events. Input sources (the desktop window, the headless
/// driver, key bindings) queue input at any time; it is dispatched at its place in the frame
/// (after the fixed steps), in the order it was queued. Input queued while dispatching waits for
/// the next frame.
/// <para>
/// A pointer event goes to the topmost raycast target under the pointer, in drawing order, among
/// the active nodes of the active canvases that no scroll viewport clips away. From there it
/// bubbles up to the nearest node with a component that serves that kind of event; every such
/// component on that node gets it, and it goes no further. A non-interactable button on the way
/// swallows the event. Press, release and drag follow one press: up goes to the node that took
/// the down, click only when down and up land on the same click handler, and a drag goes to the
/// nearest node that serves any drag event. A drag that begins elsewhere than the click handler
/// cancels the click, so dragging a list does not click its items.
/// </para>
/// <para>
/// Handlers may destroy nodes, their own included, in the middle of an event: the remaining
/// steps still run, and nothing is delivered to a destroyed or inactive node afterwards.
/// </para>
/// </summary>
public sealed class EventSystem : IFrameInput
{
    private List<Queued> _queue = new();
    private List<Queued> _dispatching = new();
    private List<Node> _pressChain = new();
    private List<Node> _lastChain = new();

    private Vector2 _position;
    private bool _pressed;
    private PointerButton _button;
    private Vector2 _pressPosition;
    private bool _dragging;
    private bool _clickEligible;
    private Node? _hovered;
    private Node? _upTarget;
    private Node? _clickTarget;
    private Node? _dragTarget;
    // The last hit test of the dispatch running now, while no handler or aim has run since and its
    // walk arranged no layout: the canvas is as it was, so a test at the same point finds the same
    // (a click's move, press and release then walk it once when nothing answers in between).
    private bool _inDispatch;
    // dispatching a click a key aimed, which leaves the focus alone
    private bool _keyClick;
    private (bool Valid, Vector2 Position, CanvasItem? Item) _lastHit;

    public EventSystem(World world)
    {
        World = world;
        Focus = new Focus(this);
    }

    public World World { get; }

    /// <summary>The keyboard's and gamepad's focus among the controls showing.</summary>
    public Focus Focus { get; }

    /// <summary>The battle's actions with the keys and buttons a player gave them; none where no keys are read (tests, the server).</summary>
    public ActionBindings? Bindings { get; set; }

    /// <summary>What the player last played with; a press of the pointer makes it the pointer, the key router says the rest.</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>How far, in canvas units, a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Where the pointer was at its last dispatched event, in canvas units.</summary>
    public Vector2 PointerPosition => _position;

    public bool IsPointerDown => _pressed;

    /// <summary>The selected node: the last one pressed that serves select events.</summary>
    public Node? Selected { get; private set; }

    /// <summary>The input field that typed text goes to, if the selected node holds a focused one.</summary>
    public InputField? FocusedField =>
        Selected is { IsDestroyed: false, ActiveInHierarchy: true } s && s.GetComponent<InputField>() is { IsFocused: true } f ? f : null;

    public void QueuePointerMove(Vector2 position) => Queue(new InputEvent(InputKind.PointerMove, position));

    public void QueuePointerDown(Vector2 position, PointerButton button = PointerButton.Left) => Queue(new InputEvent(InputKind.PointerDown, position, Button: button));

    public void QueuePointerUp(Vector2 position, PointerButton button = PointerButton.Left) => Queue(new InputEvent(InputKind.PointerUp, position, Button: button));

    /// <summary>A wheel turn of <paramref name="delta"/> notches with the pointer at <paramref name="position"/>.</summary>
    public void QueueScroll(Vector2 position, Vector2 delta) => Queue(new InputEvent(InputKind.Scroll, position, delta));

    /// <summary>A whole click at a canvas point: the pointer moves there, goes down and comes up.</summary>
    public void QueueClick(Vector2 position)
    {
        QueuePointerMove(position);
        QueuePointerDown(position);
        QueuePointerUp(position);
    }

    /// <summary>
    /// A click whose place is taken only when it is dispatched, after the frame's fixed steps:
    /// a key bound to a control the fixed steps hide then clicks nothing rather than whatever now
    /// lies where the control was. No click when <paramref name="aim"/> gives null.
    /// </summary>
    public void QueueClick(Func<Vector2?> aim) => _queue.Add(new Queued(default, aim));

    /// <summary>Typed text for the focused input field, one change per character; nothing happens without one.</summary>
    public void QueueText(string text) => Queue(new InputEvent(InputKind.Text, Text: text));

    public void QueueBackspace() => Queue(new InputEvent(InputKind.Backspace));

    public void QueueSubmit() => Queue(new InputEvent(InputKind.Submit));

    public void QueueCancel() => Queue(new InputEvent(InputKind.Cancel));

    /// <summary>A navigation move (one unit along x or y) for the selected node.</summary>
    public void QueueNavigate(Vector2 direction) => Queue(new InputEvent(InputKind.Navigate, Delta: direction));

    /// <summary>Queues one input as a recording holds it; host events (pause, resume) are not the event system's and are left out.</summary>
    public void Queue(in InputEvent input)
    {
        if (!input.IsHostEvent) _queue.Add(new Queued(input, null));
    }

    /// <summary>The centre of a node's rectangle in canvas units, where a player would aim; none off the canvas.</summary>
    public static Vector2? CentreOf(Node node) => node.IsDestroyed ? null : Canvas.RectOf(node)?.Center;

    /// <summary>Whether the last pointer down hit this node or its subtree and was not swallowed by a disabled control.</summary>
    public bool PressLandedOn(Node node) => _pressChain.Contains(node);

    /// <summary>The same for the most recent pointer event of any kind (move, down, up, wheel).</summary>
    public bool LastEventLandedOn(Node node) => _lastChain.Contains(node);

    /// <summary>The topmost raycast target at a canvas point, disabled controls included; none over empty space.</summary>
    public Node? Raycast(Vector2 position) => Hit(position)?.Node;

    /// <summary>Makes a node the selected one (none to clear): the old one is told deselect, the new one select.</summary>
    public void SetSelected(Node? node)
    {
        if (node == Selected || node is { IsDestroyed: true }) return;
        var old = Selected;
        Selected = node;
        if (old != null) Deliver<IDeselectHandler, BaseEventData>(old, new BaseEventData(this), static (h, d) => h.OnDeselect(d), evenInactive: true);
        if (node != null) Deliver<ISelectHandler, BaseEventData>(node, new BaseEventData(this), static (h, d) => h.OnSelect(d));
    }

    public void Dispatch(World world)
    {
        (_dispatching, _queue) = (_queue, _dispatching);
        _inDispatch = true;
        _lastHit = default;
        try
        {
            foreach (var queued in _dispatching)
            {
                if (queued.Aim is null)
                {
                    Apply(queued.Input);
                    continue;
                }
                // the aim is code of its own, like a handler: no hit test is taken across it
                _lastHit = default;
                var aimed = queued.Aim();
                _lastHit = default;
                if (aimed is not { } position) continue;
                // a key's click: the focus stays where the keys put it
                _keyClick = true;
                try
                {
                    Apply(new InputEvent(InputKind.PointerMove, position));
                    Apply(new InputEvent(InputKind.PointerDown, position));
                    Apply(new InputEvent(InputKind.PointerUp, position));
                }
                finally { _keyClick = false; }
            }
        }
        finally
        {
            _inDispatch = false;
            _lastHit = default;
        }
        _dispatching.Clear();

        if (Selected is { IsDestroyed: true }) Selected = null;
        else if (Selected is { ActiveInHierarchy: false }) SetSelected(null);
        if (Selected != null) UpdateSelected(Selected);
        if (Focus.Visible) Focus.Settle();
    }

    private readonly List<Component> _selectedHandlers = new();
    private BaseEventData? _updateSelectedData;
    private static readonly Action<Component, BaseEventData> CallUpdateSelected = static (c, d) => ((IUpdateSelectedHandler)c).OnUpdateSelected(d);

    /// <summary>The selected node's handlers, every frame: with one event data kept for it, and no list or closure made anew.</summary>
    private void UpdateSelected(Node node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        _selectedHandlers.Clear();
        foreach (var c in node.Components)
            if (c is IUpdateSelectedHandler) _selectedHandlers.Add(c);
        var data = _updateSelectedData ??= new BaseEventData(this);
        foreach (var c in _selectedHandlers)
        {
            if (c.IsDestroyed || node.IsDestroyed || !node.ActiveInHierarchy) continue;
            World.Invoke(c, CallUpdateSelected, data);
        }
        _selectedHandlers.Clear();
    }

    /// <summary>One input as it is dispatched: the recorder, if any, hears it first, in dispatch order.</summary>
    private void Apply(in InputEvent input)
    {
        World.Recorder?.Input(input);
        switch (input.Kind)
        {
            case InputKind.PointerMove: Move(input.Position); break;
            case InputKind.PointerDown: Down(input.Position, input.Button); break;
            case InputKind.PointerUp: Up(input.Position, input.Button); break;
            case InputKind.Scroll: Scroll(input.Position, input.Delta); break;
            case InputKind.Text:
                var text = input.Text ?? "";
                ToFocused(f => f.Type(text));
                break;
            case InputKind.Backspace: ToFocused(static f => f.Backspace()); break;
            case InputKind.Submit: ToSelected<ISubmitHandler, BaseEventData>(new BaseEventData(this), static (h, d) => h.OnSubmit(d)); break;
            case InputKind.Cancel: ToSelected<ICancelHandler, BaseEventData>(new BaseEventData(this), static (h, d) => h.OnCancel(d)); break;
            case InputKind.Navigate: ToSelected<IMoveHandler, AxisEventData>(new AxisEventData(this, input.Delta), static (h, d) => h.OnMove(d)); break;
        }
    }

    /// <summary>An input waiting for the frame's dispatch; a click aimed only then has <see cref="Aim"/>.</summary>
    private readonly record struct Queued(InputEvent Input, Func<Vector2?>? Aim);

    private void Move(Vector2 position)
    {
        var data = Data(position);
        var chain = Chain(position);
        Hover(chain, data);
        if (chain.Count > 0 && !_keyClick) Focus.Follow(chain[0]);
        if (_pressed) Drag(data);
    }

    private void Down(Vector2 position, PointerButton button)
    {
        if (_pressed) return;
        if (position != _position) Move(position);
        var chain = Chain(position);
        _pressChain = chain;
        _pressed = true;
        _button = button;
        _pressPosition = position;
        _dragging = false;
        _clickEligible = true;
        // Every target is taken before any handler runs, so a handler that rebuilds the UI cannot redirect this press.
        var select = Nearest<ISelectHandler>(chain);
        var down = Nearest<IPointerDownHandler>(chain);
        _upTarget = Nearest<IPointerUpHandler>(chain);
        _clickTarget = Nearest<IPointerClickHandler>(chain);
        _dragTarget = NearestDragHandler(chain);
        var data = Data(position);

        SetSelected(select);
        if (!_keyClick)
        {
            LastDevice = InputDevice.Pointer;
            Focus.Hide();
            if (chain.Count > 0) Focus.Follow(chain[0]);
        }
        if (down != null) Deliver<IPointerDownHandler, PointerEventData>(down, data, static (h, d) => h.OnPointerDown(d));
        if (_dragTarget != null)
            Deliver<IInitializePotentialDragHandler, PointerEventData>(_dragTarget, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Up(Vector2 position, PointerButton button)
    {
        if (!_pressed || button != _button) return;
        if (position != _position) Move(position);
        var chain = Chain(position);
        var data = Data(position);
        var up = _upTarget;
        var click = _clickEligible && _clickTarget != null && Nearest<IPointerClickHandler>(chain) == _clickTarget ? _clickTarget : null;
        var drag = _dragging ? _dragTarget : null;
        var drop = _dragging ? Nearest<IDropHandler>(chain) : null;
        _pressed = false;
        _dragging = false;
        _upTarget = _clickTarget = _dragTarget = null;

        if (up != null) Deliver<IPointerUpHandler, PointerEventData>(up, data, static (h, d) => h.OnPointerUp(d));
        if (click != null) Deliver<IPointerClickHandler, PointerEventData>(click, data, static (h, d) => h.OnPointerClick(d));
        if (drop != null) Deliver<IDropHandler, PointerEventData>(drop, data, static (h, d) => h.OnDrop(d));
        if (drag != null) Deliver<IEndDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnEndDrag(d));
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        if (position != _position) Move(position);
        var chain = Chain(position);
        var data = Data(position);
        data.ScrollDelta = delta;
        if (Nearest<IScrollHandler>(chain) is { } target)
            Deliver<IScrollHandler, PointerEventData>(target, data, static (h, d) => h.OnScroll(d));
    }

    private void Drag(PointerEventData data)
    {
        if (_dragTarget == null) return;
        if (!_dragging && Vector2.Distance(data.Position, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            data.Dragging = true;
            Deliver<IBeginDragHandler, PointerEventData>(_dragTarget, data, static (h, d) => h.OnBeginDrag(d));
            if (_clickTarget != _dragTarget) _clickEligible = false;
            if (_upTarget != null && _upTarget != _dragTarget)
            {
                // The press now belongs to the drag: the pressed control is released at once.
                var up = _upTarget;
                _upTarget = null;
                Deliver<IPointerUpHandler, PointerEventData>(up, data, static (h, d) => h.OnPointerUp(d));
            }
        }
        if (_dragging && _dragTarget != null)
            Deliver<IDragHandler, PointerEventData>(_dragTarget, data, static (h, d) => h.OnDrag(d));
    }

    private void Hover(List<Node> chain, PointerEventData data)
    {
        var now = Nearest(chain, static c => c is IPointerEnterHandler or IPointerExitHandler);
        if (_hovered is { IsDestroyed: true }) _hovered = null;
        if (now == _hovered) return;
        var old = _hovered;
        _hovered = now;
        if (old != null) Deliver<IPointerExitHandler, PointerEventData>(old, data, static (h, d) => h.OnPointerExit(d));
        if (now != null) Deliver<IPointerEnterHandler, PointerEventData>(now, data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>Fresh data for one event; the pointer's position moves on to <paramref name="position"/>.</summary>
    private PointerEventData Data(Vector2 position)
    {
        var data = new PointerEventData(this)
        {
            Position = position,
            Delta = position - _position,
            PressPosition = _pressed ? _pressPosition : position,
            Button = _button,
            Dragging = _dragging,
        };
        _position = position;
        return data;
    }

    /// <summary>The hit node and its ancestors up to its canvas; empty over empty space or a disabled control.</summary>
    private List<Node> Chain(Vector2 position)
    {
        var chain = new List<Node>();
        if (Hit(position) is { Disabled: false } hit)
            for (var n = hit.Node; n != null && n != World.Root; n = n.Parent) chain.Add(n);
        _lastChain = chain;
        return chain;
    }

    private CanvasItem? Hit(Vector2 position)
    {
        if (_lastHit.Valid && _lastHit.Position == position) return _lastHit.Item;
        long arranges = World.LayoutArranges;
        var hit = Canvas.HitAll(World, position, IsTarget);
        _lastHit = _inDispatch && World.LayoutArranges == arranges ? (true, position, hit) : default;
        return hit;
    }

    internal static bool IsTarget(Node node)
    {
        foreach (var c in node.Components)
            if (!c.IsDestroyed && c is Graphic { RaycastTarget: true }) return true;
        return false;
    }

    private static Node? Nearest<T>(List<Node> chain) where T : class => Nearest(chain, static c => c is T);

    private static Node? NearestDragHandler(List<Node> chain) =>
        Nearest(chain, static c => c is IInitializePotentialDragHandler or IBeginDragHandler or IDragHandler or IEndDragHandler);

    private static Node? Nearest(List<Node> chain, Func<Component, bool> serves)
    {
        foreach (var node in chain)
            foreach (var c in node.Components)
                if (!c.IsDestroyed && serves(c)) return node;
        return null;
    }

    private void ToFocused(Action<InputField> edit)
    {
        // The field's value-changed listeners are game code: a failure there is logged, not thrown out of the frame.
        if (FocusedField is not { } field) return;
        _lastHit = default;
        World.Invoke(field, c => edit((InputField)c));
        _lastHit = default;
    }

    private void ToSelected<T, TData>(TData data, Action<T, TData> call) where T : class
    {
        if (Selected != null) Deliver(Selected, data, call);
    }

    /// <summary>
    /// Calls every component of <paramref name="node"/> that serves <typeparamref name="T"/>, each
    /// only while it and its node still live; a handler that throws is logged and the rest go on.
    /// </summary>
    private void Deliver<T, TData>(Node node, TData data, Action<T, TData> call, bool evenInactive = false) where T : class
    {
        if (node.IsDestroyed || (!evenInactive && !node.ActiveInHierarchy)) return;
        // the handlers are taken before any runs; a node has one as a rule, and then no list is made
        Component? first = null;
        List<Component>? more = null;
        foreach (var c in node.Components)
        {
            if (c is not T) continue;
            if (first == null) first = c;
            else (more ??= new()).Add(c);
        }
        if (first == null) return;
        Call(first);
        if (more != null)
            foreach (var c in more) Call(c);

        void Call(Component c)
        {
            if (c.IsDestroyed || node.IsDestroyed || (!evenInactive && !node.ActiveInHierarchy)) return;
            _lastHit = default;
            World.Invoke(c, static (x, a) => a.Call((T)(object)x, a.Data), (Call: call, Data: data));
            _lastHit = default;
        }
    }
}
