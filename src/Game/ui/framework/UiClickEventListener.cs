using System.Numerics;
using com.audio;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Lets a screen react to the pointer on any control without subclassing it: the screen puts
/// its handlers into the callback fields. Presses can animate the control's scale, and every
/// click plays the click sound after the handler, even when the handler closed the screen.
/// </summary>
public class UiClickEventListener : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public delegate void VoidDelegate(Node go);
    public delegate void PressDelegate(Node go, bool state);
    public delegate void DragDelegate(Node go, PointerEventData eventData);

    public const float SCALE = 1.2f;
    public const float DOWN_SCALE_TIME = 0.05f;
    public const float UP_SCALE_TIME = 0.05f;

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public PressDelegate? onPress;
    public uint sound;
    public Vector3 origin;
    public RectTransform? rect;
    public bool clickAnimation;

    /// <summary>The node's listener (added when it has none), set to the given click sound and press animation.</summary>
    public static UiClickEventListener Get(Node go, uint type, bool animation)
    {
        var listener = go.GetComponent<UiClickEventListener>() ?? go.AddComponent(new UiClickEventListener());
        listener.Init(type, animation);
        return listener;
    }

    public void Init(uint sound, bool animation)
    {
        this.sound = sound;
        clickAnimation = animation;
    }

    protected override void Awake()
    {
        rect = Node.GetComponent<RectTransform>();
        origin = Node.LocalScale;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(Node);

    public virtual void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(Node);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (clickAnimation) World.Tweens.Scale(Node, new Vector3(origin.X * SCALE, origin.Y * SCALE, origin.Z), DOWN_SCALE_TIME);
        onDown?.Invoke(Node);
        onPress?.Invoke(Node, true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // The release tween starts later than a running press tween and so ends later: the control rests at its origin.
        if (clickAnimation) World.Tweens.Scale(Node, origin, UP_SCALE_TIME);
        onUp?.Invoke(Node);
        onPress?.Invoke(Node, false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        onClick?.Invoke(Node);
        AudioManager.PlayClickAudio(sound);
    }

    protected override void OnCopied()
    {
        onClick = onDown = onEnter = onExit = onUp = onSelect = onUpdateSelect = null;
        onPress = null;
    }
}
