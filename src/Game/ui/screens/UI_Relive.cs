using System.Globalization;
using Engine;
using Engine.UI;
using Game.Data;
using Game.Feel;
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

    /// <summary>
    /// Sets the price (shown beside the coin, without unit) and the answer handler. A price the
    /// player cannot pay greys the pay button, so it does not look like a way out.
    /// </summary>
    public void Init(int cost, Action<bool> callback)
    {
        m_cost = cost;
        m_callback = callback;
        if (Node.Find("pop/Button (1)/tit (1)")?.GetComponent<Text>() is { } label)
            label.Value = cost.ToString(CultureInfo.InvariantCulture);
        if ((GameLocalData.s_PlayerData?.Coin ?? 0) < cost && Node.Find("pop/Button (1)") is { } pay)
        {
            GreyOut(pay);
            // the keys' first choice is then to go on without reliving, never the video
            pay.GetComponent<DefaultFocus>()?.DestroySelf();
            if (Node.Find("pop/Button (2)") is { } refuse && refuse.GetComponent<DefaultFocus>() is null) refuse.AddComponent(new DefaultFocus());
        }
    }

    /// <summary>The countdown: shows the whole seconds left, and answers no when they run out.</summary>
    protected override void FixedUpdate()
    {
        if (Node.Find("pop/time")?.GetComponent<Text>() is { } label)
            label.Value = ((int)time).ToString(CultureInfo.InvariantCulture);
        time -= GameTime.FixedDeltaTime;
        if (time <= 0) Answer(false);
    }

    /// <summary>Relives for coins when the player holds enough; otherwise the click does nothing.</summary>
    private void Pay()
    {
        var profile = GameLocalData.s_PlayerData;
        if (profile == null || profile.Coin < m_cost)
        {
            GameFeel.Raise(FeelEvent.Refused);
            return;
        }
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

    /// <summary>
    /// Drains the colour from a control and everything on it. It stays clickable: a click still
    /// sounds and simply does nothing, as a relive the player cannot afford should.
    /// </summary>
    private static void GreyOut(Node control)
    {
        foreach (var image in control.GetComponentsInChildren<Image>(true))
        {
            // a tint cannot take the colour out of a picture, so pictures fade instead
            image.Color = image.Sprite == null ? Greyed(image.Color) : Greyed(image.Color).WithAlpha(image.Color.A * 0.5f);
            image.ShadowColor = Greyed(image.ShadowColor);
        }
        foreach (var text in control.GetComponentsInChildren<Text>(true))
        {
            text.Color = Greyed(text.Color);
            text.OutlineColor = Greyed(text.OutlineColor);
            text.ShadowColor = Greyed(text.ShadowColor);
        }
    }

    /// <summary>The colour's own grey, a little flattened: the look of a control that is switched off.</summary>
    private static Color Greyed(Color c)
    {
        var grey = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.85f + 0.08f;
        return new Color(grey, grey, grey, c.A);
    }

    private void Wire(string path, UiClickEventListener.VoidDelegate handler)
    {
        if (Node.Find(path) is { } control) UiEventListener.Get(control, 0, true).onClick = handler;
    }
}
