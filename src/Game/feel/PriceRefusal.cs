using System.Globalization;
using Engine;
using Engine.UI;
using Game.Data;
using Game.UI;

namespace Game.Feel;

/// <summary>
/// Answers a click on the shop's greyed buy button, which takes no clicks itself: its child
/// "catch" lies over the button while the price is out of reach, and a click there plays the
/// refuse sound and shows "need N more" on its child "need" for a moment. Nothing is bought.
/// </summary>
public class PriceRefusal : Component
{
    public const float Seconds = 1.6f;

    private Node? _catch, _need, _buy;
    private Text? _needText;
    private float _left;

    protected override void Awake()
    {
        _catch = Node.Find("catch");
        _need = Node.Find("need");
        _needText = Node.Find("need/Text")?.GetComponent<Text>();
        _buy = Node.Parent?.Find("buybtn");
        _need?.SetActive(false);
        if (_catch != null)
        {
            _catch.SetActive(false);
            UiEventListener.Get(_catch, 0, false).onClick = _ => Refuse();
        }
    }

    /// <summary>What the note says now, or none while it is hidden.</summary>
    public string? Showing => _need is { ActiveSelf: true } ? _needText?.Value : null;

    private void Refuse()
    {
        var shop = Node.Parent?.GetComponent<UI_Skin>();
        var profile = GameLocalData.s_PlayerData;
        if (shop == null || profile == null || GameLocalData.GetSkindbByID(shop.m_chooseID) is not { } row) return;
        GameFeel.Raise(FeelEvent.Refused);
        long missing = Math.Max(1L, (long)row.price - profile.Coin);
        if (_needText != null) _needText.Value = "need " + missing.ToString(CultureInfo.InvariantCulture) + " more";
        _need?.SetActive(true);
        _left = Seconds;
    }

    protected override void Update()
    {
        bool refused = _buy is { ActiveInHierarchy: true } && _buy.GetComponent<Button>() is { Interactable: false };
        if (_catch != null && _catch.ActiveSelf != refused) _catch.SetActive(refused);
        if (_left > 0 && ((_left -= World.Time.DeltaTime) <= 0 || !refused))
        {
            _left = 0;
            _need?.SetActive(false);
        }
    }
}
