/*
 * Plays one battle with the purse and battle count already at int.MaxValue, then takes each
 * further reward and checks that nothing wraps. The steps build on each other: the battle must end
 * before its double reward can be clicked, and the main screen's free gold follows.
 */
using Game.Tests.Screens;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Data;

/// <summary>Counters the game adds to stop at the largest value instead of wrapping to a negative one.</summary>
public class CounterTests
{
    [Fact]
    public void A_full_purse_and_battle_count_stay_full_through_a_battle_its_double_reward_and_free_gold()
    {
        using var s = Session(coin: int.MaxValue, best: 3, battles: int.MaxValue);
        s.Play();
        // At the limit beforehand, so the points of a single right answer would overflow it.
        Manager.score = int.MaxValue;
        s.Answer();
        Assert.Equal(int.MaxValue, Manager.score);
        // Coins earned in the battle give its end something to add to the full purse.
        Manager.m_coin = 39;
        s.RunOutOfHealth();
        Assert.Equal(int.MaxValue, Profile.Coin);
        Assert.Equal(int.MaxValue, Profile.BattleTimes);
        Assert.Contains("\"Coin\":2147483647,\"BattleTimes\":2147483647,", s.SavedProfile());
        Assert.True(s.Host.Click(Hud + "gameover/doublebtn"));
        Assert.Equal(int.MaxValue, Profile.Coin);
        Assert.True(s.Host.Click("Canvas/UI_Main/Buttonaddgold"));
        Assert.Equal(int.MaxValue, Profile.Coin);
        Assert.Contains("\"Coin\":2147483647,", s.SavedProfile());
    }
}
