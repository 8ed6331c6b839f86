using System.Globalization;
using Engine;
using Engine.Physics;
using Game.Battle;
using Game.Data;
using Game.Feel;
using Button = Engine.UI.Button;
using Image = Engine.UI.Image;
using Text = Engine.UI.Text;

namespace Game.UI;

/// <summary>
/// The skin shop over the main menu: a card per skin of the skin table, marked when worn and
/// masked when not owned, a preview rider wearing the selected skin, and the buy and put-on
/// buttons. Buying puts the skin on, and the arena rider behind the menus changes at once.
/// </summary>
public class UI_Skin : Component
{
    /// <summary>The preview rider.</summary>
    public Node? player;
    public Node? m_buybtn;
    /// <summary>Put on: shown for an owned skin not in use.</summary>
    public Node? m_Choosebtn1;
    /// <summary>In use: shown for the skin worn.</summary>
    public Node? m_Choosebtn2;
    public SkinType type = SkinType.Person;
    /// <summary>The cards of the last page, in table order.</summary>
    public List<Node> m_Items = new();
    /// <summary>The hidden card every card is copied from.</summary>
    public Node? m_ItemObj;
    /// <summary>The selected skin; 0 until something is selected.</summary>
    public int m_chooseID;

    protected override void Awake()
    {
        player = Node.Find("Player");
        m_buybtn = Node.Find("buybtn");
        m_buybtn?.SetActive(false);
        m_Choosebtn1 = Node.Find("choosebtn1");
        m_Choosebtn1?.SetActive(false);
        m_Choosebtn2 = Node.Find("choosebtn2");
        m_Choosebtn2?.SetActive(false);
        m_ItemObj = Node.Find("Scroll View/Viewport/Content/Item");
        m_ItemObj?.SetActive(false);

        if (Node.Find("Button") is { } close)
            UiEventListener.Get(close, 0, true).onClick = _ => UIManager.instance?.DestoryUI(EUIid.UI_Skin);
        if (m_buybtn != null) UiEventListener.Get(m_buybtn, 0, true).onClick = _ => Buy();
        if (m_Choosebtn1 != null) UiEventListener.Get(m_Choosebtn1, 0, true).onClick = _ => PutOn();
    }

    public void Init()
    {
        SetSelfCoin();
        SetPage(false);
    }

    public void SetSelfCoin()
    {
        if (Node.Find("coinbg/coin")?.GetComponent<Text>() is { } text) text.Value = UITools.SetCoinNum();
    }

    /// <summary>Rebuilds the cards; <paramref name="isbuy"/> right after a purchase keeps the bought skin selected.</summary>
    public void SetPage(bool isbuy)
    {
        foreach (var item in m_Items) item.Destroy();
        m_Items.Clear();

        bool animal = type == SkinType.Animal;
        Node.Find("bg1")?.SetActive(animal);
        Node.Find("bg2")?.SetActive(!animal);

        var profile = GameLocalData.s_PlayerData;
        if (m_ItemObj != null && GameLocalData.GetAllSkindbByType() is { } rows)
        {
            foreach (var row in rows)
            {
                var item = World.Instantiate(m_ItemObj, m_ItemObj.Parent);
                item.Name = row.skin_id.ToString(CultureInfo.InvariantCulture);
                item.SetActive(true);
                m_Items.Add(item);

                item.Find("choose")?.SetActive(false);
                if (item.Find("Image")?.GetComponent<Image>() is { } picture) UITools.SetImage(picture, item.Name);
                item.Find("bg1")?.SetActive(false);
                item.Find("bg2")?.SetActive(true);
                if (profile != null && row.skin_id == profile.riderID)
                {
                    item.Find("choose")?.SetActive(true);
                    if (!isbuy) m_chooseID = row.skin_id;
                }
                item.Find("mask")?.SetActive(profile == null || !profile.skinlist.Contains(row.skin_id));
                // A card not owned shows its price on the mask, so skins can be compared before choosing.
                if (item.Find("mask/price/Text")?.GetComponent<Text>() is { } price)
                    price.Value = row.price.ToString(CultureInfo.InvariantCulture);

                UiClickEventListener.Get(item, 0, false).onClick = OnItem;
            }
        }
        ShowWorn();
        SetChoose();
    }

    /// <summary>The buttons for the selected skin's state (not owned, owned, worn), and the preview in it.</summary>
    public void SetChoose()
    {
        var profile = GameLocalData.s_PlayerData;
        if (profile == null) return;
        var row = GameLocalData.GetSkindbByID(m_chooseID);
        if (profile.skinlist.Contains(m_chooseID))
        {
            m_buybtn?.SetActive(false);
            bool worn = type == SkinType.Person && m_chooseID == profile.riderID;
            m_Choosebtn1?.SetActive(!worn);
            m_Choosebtn2?.SetActive(worn);
        }
        else if (row != null)
        {
            m_Choosebtn1?.SetActive(false);
            m_Choosebtn2?.SetActive(false);
            if (m_buybtn?.GetComponent<Button>() is { } button) button.Interactable = profile.Coin >= row.price;
            m_buybtn?.SetActive(true);
            if (m_buybtn?.Find("Text")?.GetComponent<Text>() is { } label) label.Value = row.price.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // The worn skin is missing from the table: nothing is selected, nothing to sell or wear.
            m_buybtn?.SetActive(false);
            m_Choosebtn1?.SetActive(false);
            m_Choosebtn2?.SetActive(false);
            return;
        }
        CreateModels();
    }

    /// <summary>The worn skin becomes the selected one; saved, and the arena rider re-dressed.</summary>
    public void SaveChoose()
    {
        if (GameLocalData.s_PlayerData is not { } profile) return;
        if (type == SkinType.Animal) profile.rideAnimalID = m_chooseID;
        else profile.riderID = m_chooseID;
        GameLocalData.SavePlayerData();
        BattleMgr.instance?.m_Player?.GetComponent<PlayerCtr>()?.InitPlayer();
    }

    /// <summary>Rebuilds the preview rider in the selected skin, at rest and drawn with the screens.</summary>
    public void CreateModels()
    {
        if (player?.GetComponent<PlayerCtr>() is not { } preview || GameLocalData.s_PlayerData is not { } profile) return;
        preview.m_riderID = profile.riderID;
        preview.m_ridAnimalID = profile.rideAnimalID;
        preview.m_riderID = m_chooseID;
        preview.CreateModels();
        player.GetComponent<Rigidbody>()?.Sleep();
        UITools.SetLayerWithChild(player, Layer.UI);
    }

    private void OnItem(Node item)
    {
        if (!int.TryParse(item.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out m_chooseID)) return;
        foreach (var other in m_Items) other.Find("choose")?.SetActive(false);
        item.Find("choose")?.SetActive(true);
        // the card chosen by the keys may lie below the cards in sight
        Node.Find("Scroll View")?.GetComponent<Engine.UI.ScrollRect>()?.ScrollIntoView(item);
        SetChoose();
    }

    private void Buy()
    {
        if (GameLocalData.s_PlayerData is not { } profile || GameLocalData.GetSkindbByID(m_chooseID) is not { } row) return;
        if (profile.Coin < row.price)
        {
            GameFeel.Raise(FeelEvent.Refused);
            return;
        }
        profile.Coin -= row.price;
        GameFeel.Raise(FeelEvent.Purchase);
        profile.skinlist.Add(m_chooseID);
        GameLocalData.SavePlayerData();
        UIManager.instance?.FindUI<UI_Main>(EUIid.UI_Main)?.Init();
        SaveChoose();
        SetPage(true);
        SetSelfCoin();
    }

    private void PutOn()
    {
        SaveChoose();
        m_Choosebtn1?.SetActive(false);
        m_Choosebtn2?.SetActive(true);
        ShowWorn();
    }

    /// <summary>
    /// The tick on the card of the skin the rider wears. It stays put while other cards are
    /// looked at, which only move the gold selection frame.
    /// </summary>
    private void ShowWorn()
    {
        var worn = GameLocalData.s_PlayerData?.riderID.ToString(CultureInfo.InvariantCulture);
        foreach (var item in m_Items) item.Find("worn")?.SetActive(item.Name == worn);
    }
}
