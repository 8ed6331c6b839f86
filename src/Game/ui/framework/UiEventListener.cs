using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A click listener that also serves drags and the select events. The events it takes without a
/// callback (drop, scroll, move, submit, ...) stop there, so its control keeps them from its parents.
/// </summary>
public class UiEventListener : UiClickEventListener, ISelectHandler, IUpdateSelectedHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    public DragDelegate? onBeginDrag;
    public DragDelegate? onDrag;
    public DragDelegate? onEndDrag;

    /// <summary>The node's drag-capable listener (added beside any plain one), set to the given sound and animation.</summary>
    public static new UiEventListener Get(Node go, uint type, bool animation)
    {
        var listener = go.GetComponent<UiEventListener>() ?? go.AddComponent(new UiEventListener());
        listener.Init(type, animation);
        return listener;
    }

    public virtual void OnSelect(BaseEventData eventData) => onSelect?.Invoke(Node);

    public virtual void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(Node);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(Node, eventData);

    public virtual void OnDrag(PointerEventData eventData) => onDrag?.Invoke(Node, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(Node, eventData);

    public virtual void OnDrop(PointerEventData eventData) { }

    public virtual void OnScroll(PointerEventData eventData) { }

    public virtual void OnDeselect(BaseEventData eventData) { }

    public virtual void OnMove(AxisEventData eventData) { }

    public virtual void OnSubmit(BaseEventData eventData) { }

    public virtual void OnCancel(BaseEventData eventData) { }

    protected override void OnCopied()
    {
        base.OnCopied();
        onBeginDrag = onDrag = onEndDrag = null;
    }
}
