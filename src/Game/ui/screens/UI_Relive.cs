using System.Globalization;
using Engine;
using Engine.UI;
using Game.Data;
using Game.Services;

namespace Game.UI;

/// <summary>
/// The relive offer after a death: five seconds to relive for coins or for a video, or to refuse.
/// The battle manager hears yes or no exactly once; every answer closes the offer first.
/// </summary>
public class UI_Relive : Component
{
    /// <summary>The coin price of this relive.</summary>
    public int m_cost;
    /// <summary>The battle manager's answer handler: true relives, false ends the battle.</summary>
    public Action<bool>? m_callback;
    /// <summary>Seconds left on the countdown.</summary>
    public float time = 5.0f;

    protected override void Awake()
    {
        Wire("pop/Button (2)", _ => Answer(false));
        Wire("pop/Button (1)", _ => Pay());
        Wire("pop/Button", _ => VideoAds.instance?.ShowRewardVideo(result =>
        {
            if (result == ShowResult.Finished) Answer(true);
        }, false));
    }

    /// <summary>Sets the price (shown beside the coin, without unit) and the answer handler.</summary>
    public void Init(int cost, Action<bool> callback)
    {
        m_cost = cost;
        m_callback = callback;
        if (Node.Find("pop/Button (1)/tit (1)")?.GetComponent<Text>() is { } label)
            label.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown: shows the whole seconds left, and answers no when they run out.</summary>
    protected override void FixedUpdate()
    {
        if (Node.Find("pop/time")?.GetComponent<Text>() is { } label)
            label.Value = ((int)time).ToString(CultureInfo.InvariantCulture);
        time -= 0.02f;
        if (time <= 0) Answer(false);
    }

    /// <summary>Relives for coins when the player holds enough; otherwise the click does nothing.</summary>
    private void Pay()
    {
        var profile = GameLocalData.s_PlayerData;
        if (profile == null || profile.Coin < m_cost) return;
        profile.Coin -= m_cost;
        GameLocalData.SavePlayerData();
        Answer(true);
    }

    private void Answer(bool relive)
    {
        if (IsDestroyed) return;
        var callback = m_callback;
        UIManager.instance?.DestoryUI(EUIid.UI_Relive);
        callback?.Invoke(relive);
    }

    private void Wire(string path, UiClickEventListener.VoidDelegate handler)
    {
        if (Node.Find(path) is { } control) UiEventListener.Get(control, 0, true).onClick = handler;
    }
}
