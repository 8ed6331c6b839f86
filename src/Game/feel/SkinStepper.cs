using System.Globalization;
using Engine;
using Game.UI;

namespace Game.Feel;

/// <summary>
/// Two controls of the skin shop, "prev" and "next", that move the selection to the card before
/// or after the selected one, exactly as clicking that card does; so the shop can be browsed from
/// the keyboard.
/// </summary>
public class SkinStepper : Component
{
    protected override void Awake()
    {
        Wire("prev", -1);
        Wire("next", +1);
    }

    private void Wire(string path, int step)
    {
        if (Node.Find(path) is { } control) UiEventListener.Get(control, 0, true).onClick = _ => Step(step);
    }

    /// <summary>Selects the card <paramref name="step"/> places from the selected one, stopping at the ends.</summary>
    public void Step(int step)
    {
        var shop = Node.Parent?.GetComponent<UI_Skin>();
        if (shop == null || shop.m_Items.Count == 0) return;
        var selected = shop.m_chooseID.ToString(CultureInfo.InvariantCulture);
        int at = shop.m_Items.FindIndex(item => item.Name == selected);
        int to = Math.Clamp(at < 0 ? 0 : at + step, 0, shop.m_Items.Count - 1);
        if (to == at)
        {
            GameFeel.Raise(FeelEvent.Refused);
            return;
        }
        var card = shop.m_Items[to];
        card.GetComponent<UiClickEventListener>()?.onClick?.Invoke(card);
    }
}
