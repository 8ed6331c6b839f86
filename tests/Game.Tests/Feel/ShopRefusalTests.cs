/*
 * Opens the skin shop with a chosen number of coins and clicks the buy button's place. Short of
 * the price, a catch node lies over the button and answers with a sound and the missing amount; at
 * the exact price the catch is hidden and the purchase goes through. Coins are set before the shop
 * opens, and a card must be selected before the button is tried.
 */
using Game.Data;
using Game.Feel;
using Game.UI;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>A click on the shop's greyed buy button is answered: the refuse sound and how many coins are missing.</summary>
public class ShopRefusalTests
{
    private const string Shop = "Canvas/UI_Skin/";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_price_out_of_reach_refuses_aloud_and_says_how_much_is_missing_while_one_in_reach_buys(int spare)
    {
        using var s = Session(coin: 0);
        var ears = new HeardSounds();
        s.World.Audio = ears;
        var row = GameLocalData.GetAllSkindbByType()!.First(r => r.skin_id != 10001 && r.price > 1);
        // A spare of 0 leaves the player 7 short, so a price of 100 gives 93 coins and "need 7
        // more"; a spare of 1 gives exactly the price.
        Profile.Coin = spare == 0 ? row.price - 7 : row.price;
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        var shop = UIManager.instance!.FindUI<UI_Skin>(EUIid.UI_Skin)!;
        var card = shop.m_Items.Single(i => i.Name == row.skin_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(s.Host.Click(Shop + "Scroll View/Viewport/Content/" + card.Name));
        s.Host.StepFrames(1);
        var refusal = s.Node(Shop + "refusal").GetComponent<PriceRefusal>()!;
        if (spare == 1)
        {
            Assert.False(s.Shown(Shop + "refusal/catch"));
            Assert.True(s.Host.Click(Shop + "buybtn"));
            Assert.Contains(row.skin_id, Profile.skinlist);
            Assert.Null(refusal.Showing);
            return;
        }
        // Kept so the refused click can be shown to cost nothing.
        int coins = Profile.Coin;
        Assert.True(s.Shown(Shop + "refusal/catch"));
        // where the greyed button is, the click lands on the catch over it
        Assert.Equal(s.Node(Shop + "buybtn").Position, s.Node(Shop + "refusal/catch").Position);
        Assert.True(s.Host.Click(Shop + "refusal/catch"));
        Assert.Equal("need 7 more", refusal.Showing);
        Assert.Contains("Sound/refuse", ears.Clips);
        Assert.Equal(coins, Profile.Coin);
        Assert.DoesNotContain(row.skin_id, Profile.skinlist);
        s.Host.RunSeconds(PriceRefusal.Seconds + 0.1);
        Assert.Null(refusal.Showing);
    }
}
