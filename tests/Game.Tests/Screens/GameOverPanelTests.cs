/*
 * Checks the panel that closes a battle: its figures, what it saves, and its two exits, leaving
 * and the double reward. The tests reach it through RunOutOfHealth, or through a death and a
 * refused relive offer. Coins are paid into the profile when the battle ends, so the exits start
 * from a profile that already holds them.
 */
using Game.UI;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Screens;

public class GameOverPanelTests
{
    private const string Panel = Hud + "gameover/";

    /// <summary>
    /// Only a score above the old best is new: 12 beats 10, while 12 against 12 and 12 against 15
    /// leave the best alone.
    /// </summary>
    [Theory]
    [InlineData(10, 12, true, 12)]
    [InlineData(12, 12, false, 12)]
    [InlineData(15, 12, false, 15)]
    public void The_panel_shows_the_score_the_old_best_and_a_new_best_and_saves_them(int best, int score, bool newBest, int savedBest)
    {
        using var s = Session(coin: 5, best: best, battles: 3);
        s.Play();
        Manager.score = score;
        Manager.m_coin = 12;
        Assert.False(s.Shown(Hud + "gameover"));
        s.RunOutOfHealth();

        Assert.True(s.Shown(Hud + "gameover"));
        Assert.Equal(score.ToString(), s.Label(Panel + "rank/time1"));
        // The panel shows the best from before this battle, even when the saved one has just been
        // raised.
        Assert.Equal(best.ToString(), s.Label(Panel + "rank/time2"));
        Assert.Equal(newBest, s.Shown(Panel + "rank/new"));
        Assert.Equal("x12", s.Label(Panel + "coin/text"));
        var saved = s.SavedProfile();
        // The closing brace and the commas below end each number, so 12 cannot match the start of
        // 120.
        Assert.Contains("\"Score\":" + savedBest + "}", saved);
        Assert.Contains("\"BattleTimes\":4,", saved);
        Assert.Contains("\"Coin\":17,", saved); // the battle's coins, paid once when it ended
    }

    [Fact]
    public void Leaving_is_offered_after_three_seconds_and_the_panel_is_reported_then()
    {
        using var s = Session();
        s.Play();
        s.RunOutOfHealth();
        Assert.False(s.Host.Click(Panel + "leavebtn"));
        // 2.9 s is just short of the wait and the further 0.12 s makes 3.02 s, so the two clicks
        // lie on either side of the three seconds.
        s.Host.RunSeconds(2.9);
        Assert.False(s.Host.Click(Panel + "leavebtn"));
        Assert.DoesNotContain("onStart:game.over", s.Host.Memory.Entries.Select(e => e.Text));

        s.Host.RunSeconds(0.12);
        Assert.Contains("onStart:game.over", s.Host.Memory.Entries.Select(e => e.Text));
        Assert.True(s.Host.Click(Panel + "leavebtn"));
        Assert.Null(Screen);
        Assert.NotNull(s.World.FindPath("Canvas/UI_Main"));
        Assert.False(Manager.isgaming);
    }

    [Fact]
    public void While_the_panel_is_open_the_periodic_report_names_the_panel()
    {
        using var s = Session();
        s.Play();
        s.RunOutOfHealth();
        int Reports(string tag) => s.Host.Memory.Entries.Count(e => e.Text == "onStart:" + tag);
        // Reports written before the panel opened are counted first, so the last check sees only
        // new ones.
        int battle = Reports("game.battle");

        // The panel's own report after 3 s, then the screen manager's every 5 s (at 10 s and 15 s of game time).
        while (s.World.Time.Seconds < 15.5) s.Host.RunFixedSteps(10);
        // The countdown and the panel's wait put its own report at about 6 s; those at 10 s and 15
        // s bring the total to three.
        Assert.Equal(3, Reports("game.over"));
        Assert.Equal(battle, Reports("game.battle"));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    public void The_double_reward_pays_the_battles_coins_a_second_time(int coins)
    {
        using var s = Session(coin: 30);
        s.Play();
        Manager.m_coin = coins;
        s.RunOutOfHealth();
        // With 12 coins the balance goes from 30 to 42 here and to 54 after the double reward.
        // With none it stays at 30, but the control must still work.
        Assert.Equal(30 + coins, Profile.Coin);
        Assert.Equal("x" + coins, s.Label(Panel + "coin/text"));

        // The double reward can be taken at once, before leaving is offered.
        Assert.True(s.Host.Click(Panel + "doublebtn"));
        Assert.Equal(30 + 2 * coins, Profile.Coin);
        Assert.Contains("\"Coin\":" + (30 + 2 * coins) + ",", s.SavedProfile());
        Assert.Null(Screen);
        Assert.NotNull(s.World.FindPath("Canvas/UI_Main"));
        Assert.True(Manager.m_Player!.ActiveSelf);
    }

    /// <summary>
    /// The pulse starts with the screen, not the panel, so it can be measured during the countdown.
    /// At 0.5 s the button is large, at 0.96 s almost back to normal, and at 1.5 s large again.
    /// </summary>
    [Fact]
    public void The_double_reward_control_pulses_while_the_screen_lives()
    {
        using var s = Session();
        s.StartCountdown();
        var button = s.Node(Panel + "doublebtn");
        s.Host.RunSeconds(0.5);
        Assert.True(button.LocalScale.X > 1.15f);
        s.Host.RunSeconds(0.46);
        Assert.True(button.LocalScale.X < 1.02f);
        s.Host.RunSeconds(0.54); // the next pulse, a second after the first
        Assert.True(button.LocalScale.X > 1.15f);
    }

    [Fact]
    public void After_a_refused_relive_both_exits_bring_the_rider_back()
    {
        using var s = Session();
        s.Play();
        s.Die();
        Assert.True(s.Host.Click(Relive + "pop/Button (2)"));
        // The dead rider stays hidden behind the panel, and leaving must show it again at the
        // origin, ready for the menu.
        Assert.False(Manager.m_Player!.ActiveSelf);
        Assert.True(s.Shown(Hud + "gameover"));

        s.Host.RunSeconds(3.1);
        Assert.True(s.Host.Click(Panel + "leavebtn"));
        Assert.True(Manager.m_Player.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, Manager.m_Player.LocalPosition);
    }
}
