using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>A one-button notice that pops in; its button closes it and then calls back, if asked to.</summary>
public class UI_Popup1 : Component
{
    /// <summary>Called after the popup closes, if set.</summary>
    public Action? m_callback;

    protected override void Awake()
    {
        if (Node.Find("pop/Button") is { } button)
            UiClickEventListener.Get(button, 0, false).onClick = _ =>
            {
                UIManager.instance?.DestoryUI(EUIid.UI_Popup1);
                m_callback?.Invoke();
            };
        if (Node.Find("pop") is { } pop)
        {
            pop.LocalScale = Vector3.Zero;
            World.Tweens.Scale(pop, Vector3.One, 0.3f);
        }
    }
}
