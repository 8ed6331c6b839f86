/*
 * Checks that coin pieces fly whenever the coin count changes in the menu or the shop. The tests
 * click through a real session and ask the CoinFlight under the screen concerned whether it is
 * flying. Each of the two screens has its own, so a flight in the menu cannot pass for one in the
 * shop.
 */
using Game.Feel;
using Game.UI;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>Coins fly to the counter when coins come in, and out of it for a purchase.</summary>
public class CoinFlightTests
{
    private static CoinFlight Flight(GameSession s, string screen) => s.Node("Canvas/" + screen + "/coinflight").GetComponent<CoinFlight>()!;

    [Fact]
    public void Free_gold_flies_into_the_counter_with_the_coin_sound()
    {
        using var s = Session();
        var ears = new HeardSounds();
        // Put in before the click, so that the coin sound is noted.
        s.World.Audio = ears;
        s.Host.RunSeconds(0.2);
        // Without this a flight left from the start could pass for the one the click sets off.
        Assert.False(Flight(s, "UI_Main").IsFlying);
        int coins = Profile.Coin;
        Assert.True(s.Host.Click("Canvas/UI_Main/Buttonaddgold"));
        s.Host.StepFrames(2);
        Assert.True(Profile.Coin > coins);
        Assert.True(Flight(s, "UI_Main").IsFlying);
        Assert.Contains("Sound/coin", ears.Clips);
        // the pieces land on the counter and are gone
        s.Host.RunSeconds(1);
        Assert.False(Flight(s, "UI_Main").IsFlying);
        Assert.All(s.Node("Canvas/UI_Main/coinflight").Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_battle_payout_flies_in_as_the_menu_comes_back_and_a_purchase_flies_out_of_the_shop_counter()
    {
        using var s = Session(coin: 10_000);
        s.Play();
        s.Host.RunSeconds(12); // long enough to be paid
        s.RunOutOfHealth();
        Assert.True(Manager.m_coin > 0);
        // The menu button is clickable after the game-over panel has had time to come up.
        s.Host.RunSeconds(3.5);
        Assert.True(s.Host.Click(Hud + "gameover/leavebtn"));
        s.Host.StepFrames(2);
        Assert.True(Flight(s, "UI_Main").IsFlying);
        s.Host.RunSeconds(1);

        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        var shop = UIManager.instance!.FindUI<UI_Skin>(EUIid.UI_Skin)!;
        Assert.True(s.Host.Click("Canvas/UI_Skin/stepper/next"));
        Assert.True(s.Host.Click("Canvas/UI_Skin/buybtn"));
        s.Host.StepFrames(1);
        // Proves that the purchase went through, so the flight below belongs to a real payment.
        Assert.Contains(shop.m_chooseID, Profile.skinlist);
        Assert.True(Flight(s, "UI_Skin").IsFlying);
    }
}
