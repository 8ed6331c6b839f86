/*
 * Drives the skin shop from the main menu's button through looking, buying and putting on. A skin
 * can be selected, owned or worn, and the tests keep these three apart: a click on a card selects
 * it and dresses the shop's preview, while only buying or putting on changes the profile and the
 * rider in the arena. Results are read from the shop's cards and buttons, from the static player
 * data and from the saved profile.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.UI;

namespace Game.Tests.Screens;

public class SkinShopTests
{
    private const string Shop = "Canvas/UI_Skin/";
    /// <summary>
    /// Each card is named after its skin id, so this prefix plus an id is the path of a card.
    /// </summary>
    private const string Cards = Shop + "Scroll View/Viewport/Content/";

    /// <summary>A session on the given profile with the shop opened from the main menu.</summary>
    private static GameSession OpenShop(string profile)
    {
        // The caller owns the returned session and has to dispose it.
        var s = new GameSession(before: Profiles.Seed(profile));
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        return s;
    }

    /// <summary>
    /// Looks the shop up on each call. A shop that was closed and opened again is a new one, so a
    /// reference from before must not be kept.
    /// </summary>
    private static UI_Skin ShopOf(GameSession s) => UIManager.instance!.FindUI<UI_Skin>(EUIid.UI_Skin)!;

    private static bool Shown(GameSession s, string path) => s.Node(path).ActiveInHierarchy;

    /// <summary>The cards that carry the worn skin's tick.</summary>
    private static IEnumerable<string> Worn(UI_Skin shop) => shop.m_Items.Where(i => i.Find("worn")!.ActiveSelf).Select(i => i.Name);

    /// <summary>
    /// The id has to be in the skin table; an unknown one throws here.
    /// </summary>
    private static int Price(int skin) => GameLocalData.GetSkindbByID(skin)!.price;

    /// <summary>A skin that costs something, other than the starting one.</summary>
    private static int PricedSkin() => GameLocalData.GetAllSkindbByType()!.First(r => r.skin_id != 10001 && r.price > 0).skin_id;

    /// <summary>
    /// Looked up on each use, because changing the skin replaces the rider node; a kept reference
    /// is the old rider.
    /// </summary>
    private static Node ArenaRider => BattleMgr.instance!.m_Player!.Find("rider")!;

    [Fact]
    public void A_new_player_sees_every_skin_with_the_worn_one_marked_and_the_rest_masked()
    {
        using var s = new GameSession();
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        var shop = ShopOf(s);
        var rows = GameLocalData.GetAllSkindbByType()!;

        // One card for each table row, in the order of the table.
        Assert.Equal(rows.Select(r => r.skin_id.ToString(CultureInfo.InvariantCulture)), shop.m_Items.Select(i => i.Name));
        // The node named Item sits among the cards without being one of them, and must stay
        // hidden.
        Assert.False(s.Node(Cards + "Item").ActiveSelf);
        foreach (var item in shop.m_Items)
        {
            // A new player owns, wears and has selected the same skin, so one test covers both
            // signs: "choose" marks the selected card and "mask" covers those not owned.
            bool worn = item.Name == "10001";
            Assert.Equal(worn, item.Find("choose")!.ActiveSelf);
            Assert.Equal(!worn, item.Find("mask")!.ActiveSelf);
            Assert.Same(s.World.Resources.LoadSprite("UI/" + item.Name), item.Find("Image")!.GetComponent<Image>()!.Sprite);
        }
        Assert.Equal(10001, shop.m_chooseID);
        // At most one of three buttons shows for the selected skin: buybtn when it is not owned,
        // choosebtn1 when it is owned but not worn, and choosebtn2 when it is worn.
        Assert.False(Shown(s, Shop + "buybtn"));
        Assert.False(Shown(s, Shop + "choosebtn1"));
        Assert.True(Shown(s, Shop + "choosebtn2"));
        Assert.Equal(UITools.SetCoinNum(), s.Node(Shop + "coinbg/coin").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Selecting_moves_the_single_mark_and_dresses_the_preview_each_time()
    {
        using var s = OpenShop("""{"riderID":10001,"skinlist":[10001]}""");
        var shop = ShopOf(s);
        var preview = s.Node(Shop + "Player");
        var seen = new List<Node>();

        // 10002 comes twice to show that going back to a skin seen before also builds a new rider.
        foreach (var skin in new[] { "10002", "10003", "10002" })
        {
            Assert.True(s.Host.Click(Cards + skin));
            Assert.Equal(int.Parse(skin, CultureInfo.InvariantCulture), shop.m_chooseID);
            Assert.Equal([skin], shop.m_Items.Where(i => i.Find("choose")!.ActiveSelf).Select(i => i.Name));
            Assert.Equal(["10001"], Worn(shop)); // the worn skin keeps its tick while others are looked at
            var rider = preview.Find("rider")!;
            Assert.DoesNotContain(rider, seen);
            seen.Add(rider);
            Assert.Equal(shop.m_chooseID, preview.GetComponent<PlayerCtr>()!.m_riderID);
            // Every click brings in new meshes, so the UI layer has to be set again each time.
            Assert.All(rider.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), m => Assert.Equal((int)Layer.UI, m.Node.Layer));
        }
        // The riders of the earlier clicks must be gone, not piled up under the preview.
        Assert.Single(preview.Children, c => c.Name == "rider");
        // Looking at skins changes nothing the player owns or wears.
        Assert.Equal(10001, GameLocalData.s_PlayerData!.riderID);
        Assert.Equal(10001, ArenaRider.Parent!.GetComponent<PlayerCtr>()!.m_riderID);
    }

    [Fact]
    public void The_last_cards_come_into_reach_by_dragging_the_grid()
    {
        using var s = OpenShop("""{"riderID":10001,"skinlist":[10001]}""");
        var last = ShopOf(s).m_Items[^1];
        // The last card lies outside the visible part of the grid, so the click misses until the
        // grid has been dragged.
        Assert.False(s.Host.Click(Cards + last.Name));

        // The drag starts on a card and still has to move the grid beneath it.
        Assert.True(s.Host.Drag(Cards + "10001", new System.Numerics.Vector2(0, 600)));
        Assert.True(s.Host.Click(Cards + last.Name));
        Assert.Equal(last.Name, ShopOf(s).m_chooseID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// One coin short, exactly the price, and more than enough.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(250, true)]
    public void The_buy_button_shows_the_price_and_works_only_with_enough_coins(int spare, bool buys)
    {
        using var s = OpenShop("""{"riderID":10001,"skinlist":[10001]}""");
        int skin = PricedSkin();
        int price = Price(skin);
        // Set before the card is clicked, so that the buy button is worked out from this amount.
        GameLocalData.s_PlayerData!.Coin = price + spare;
        Assert.True(s.Host.Click(Cards + skin));
        var buy = s.Node(Shop + "buybtn");
        Assert.True(buy.ActiveInHierarchy);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), buy.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(buys, buy.GetComponent<Button>()!.Interactable);
        var riderBefore = ArenaRider;

        // The result is not checked, since this line serves both cases; the state below tells
        // whether the purchase went through.
        s.Host.Click(Shop + "buybtn");

        var profile = GameLocalData.s_PlayerData!;
        if (!buys)
        {
            // A refused purchase takes no coins, adds no skin and leaves the button in place.
            Assert.Equal(price + spare, profile.Coin);
            Assert.DoesNotContain(skin, profile.skinlist);
            Assert.True(buy.ActiveInHierarchy);
            return;
        }
        // Price plus spare less the price leaves the spare: 250 in the last case, 0 in the middle
        // one.
        Assert.Equal(spare, profile.Coin);
        // The new skin goes to the end of the list and is put on at once, without a click on
        // choosebtn1.
        Assert.Equal([10001, skin], profile.skinlist);
        Assert.Equal(skin, profile.riderID);
        var saved = Profiles.Saved(s);
        Assert.Equal(spare, saved.GetProperty("Coin").GetInt32());
        Assert.Equal(skin, saved.GetProperty("riderID").GetInt32());

        // The shop, the menu beneath and the arena rider all follow at once.
        Assert.Equal(UITools.CoinText(spare), s.Node(Shop + "coinbg/coin").GetComponent<Text>()!.Value);
        Assert.Equal(UITools.CoinText(spare), s.Node("Canvas/UI_Main/bg/Text").GetComponent<Text>()!.Value);
        Assert.NotSame(riderBefore, ArenaRider);
        Assert.Equal(skin, BattleMgr.instance!.m_Player!.GetComponent<PlayerCtr>()!.m_riderID);

        var card = s.Node(Cards + skin);
        Assert.True(card.Find("choose")!.ActiveSelf);
        Assert.False(card.Find("mask")!.ActiveSelf);
        Assert.Equal([skin.ToString(CultureInfo.InvariantCulture)], Worn(ShopOf(s)));
        Assert.Equal(skin, ShopOf(s).m_chooseID);
        Assert.False(Shown(s, Shop + "buybtn"));
        Assert.True(Shown(s, Shop + "choosebtn2"));
    }

    [Fact]
    public void A_free_skin_can_be_bought_with_no_coins()
    {
        using var s = OpenShop("""{"riderID":10001,"skinlist":[10001],"Coin":0}""");
        int skin = PricedSkin();
        // PricedSkin passes over free skins, so the price is taken off an ordinary one. With 0
        // coins against a price of 0, the purchase has to go through.
        GameLocalData.GetSkindbByID(skin)!.price = 0;
        Assert.True(s.Host.Click(Cards + skin));

        Assert.True(s.Host.Click(Shop + "buybtn"));
        Assert.Contains(skin, GameLocalData.s_PlayerData!.skinlist);
        Assert.Equal(0, GameLocalData.s_PlayerData.Coin);
    }

    [Fact]
    public void Putting_on_an_owned_skin_saves_it_and_redresses_the_arena_rider()
    {
        // Owns two skins and wears the first, which is the case choosebtn1 is for.
        using var s = OpenShop("""{"riderID":10001,"skinlist":[10001,10003]}""");
        Assert.True(s.Host.Click(Cards + "10003"));
        Assert.True(Shown(s, Shop + "choosebtn1"));
        Assert.False(Shown(s, Shop + "choosebtn2"));
        Assert.False(Shown(s, Shop + "buybtn"));

        // Selecting alone leaves the tick where it was; it moves only with the click on
        // choosebtn1.
        Assert.Equal(["10001"], Worn(ShopOf(s)));
        Assert.True(s.Host.Click(Shop + "choosebtn1"));
        Assert.False(Shown(s, Shop + "choosebtn1"));
        Assert.True(Shown(s, Shop + "choosebtn2"));
        Assert.Equal(["10003"], Worn(ShopOf(s)));
        Assert.Equal(10003, Profiles.Saved(s).GetProperty("riderID").GetInt32());
        var rider = BattleMgr.instance!.m_Player!.GetComponent<PlayerCtr>()!;
        Assert.Equal(10003, rider.m_riderID);
        // The idle state differs by skin, so the new rider has to be playing the one that goes
        // with 10003.
        Assert.Equal("idle03", rider.m_Rider!.GetComponent<Engine.Animation.Animation>()!.CurrentState);

        Assert.True(s.Host.Click(Shop + "Button"));
        Assert.Null(s.World.Root.Find("Canvas/UI_Skin"));
        Assert.NotNull(s.World.Root.Find("Canvas/UI_Main"));
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        // A reopened shop starts with the worn skin selected.
        Assert.Equal(["10003"], ShopOf(s).m_Items.Where(i => i.Find("choose")!.ActiveSelf).Select(i => i.Name));
        Assert.Equal(10003, ShopOf(s).m_chooseID);
    }

    [Fact]
    public void A_worn_skin_missing_from_the_table_leaves_the_shop_without_a_selection_until_one_is_clicked()
    {
        using var s = OpenShop("""{"riderID":10001,"skinlist":[10001]}""");
        GameLocalData.s_PlayerData!.riderID = 99999;
        // The open shop has already read the old id, so it is destroyed and opened again to meet
        // the changed one.
        UIManager.instance!.DestoryUI(EUIid.UI_Skin);
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        var shop = ShopOf(s);

        // 0 stands for no selection, and without one none of the three buttons has a skin to act
        // on.
        Assert.Equal(0, shop.m_chooseID);
        Assert.DoesNotContain(shop.m_Items, i => i.Find("choose")!.ActiveSelf);
        Assert.False(Shown(s, Shop + "buybtn") || Shown(s, Shop + "choosebtn1") || Shown(s, Shop + "choosebtn2"));

        Assert.True(s.Host.Click(Cards + "10001"));
        // 10001 is owned, but the profile now wears 99999, so the shop offers to put it on.
        Assert.True(Shown(s, Shop + "choosebtn1"));
        Assert.Equal(10001, s.Node(Shop + "Player").GetComponent<PlayerCtr>()!.m_riderID);
    }
}
