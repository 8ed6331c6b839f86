using Engine;

namespace Game.UI;

/// <summary>
/// The relive offer. Stand-in: it holds the cost and the battle's yes/no answer handler, which
/// whoever answers the offer calls once, after destroying the screen.
/// </summary>
public class UI_Relive : Component
{
    public int m_cost;
    public Action<bool>? m_callback;

    public void Init(int cost, Action<bool> callback)
    {
        m_cost = cost;
        m_callback = callback;
    }
}
