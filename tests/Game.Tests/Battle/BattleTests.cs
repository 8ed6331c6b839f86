/*
 * Follows a battle from the main menu through countdown, health drain, death and relive offer to
 * game over and payment. Each test opens its own GameSession, starts a battle with Mgr.InitBattle
 * or with StartPlay, which also runs the countdown, and then moves time by fixed steps of 0.02 s.
 * State is read from the battle manager, the profile and the scene nodes. Many tests write health,
 * gauge or coins directly to reach a situation at once, and step counts are exact, so a change in
 * timing shows up as a failure.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.Battle;
using Game.Data;
using Game.UI;
using static Game.Tests.Battles.Play;

namespace Game.Tests.Battles;

public class BattleLifecycleTests
{
    [Fact]
    public void The_scene_starts_on_the_main_menu_with_the_rider_and_the_arena_built()
    {
        using var s = new GameSession();
        Assert.Empty(s.Errors);
        Assert.NotNull(UiMgr.FindUI<UI_Main>(EUIid.UI_Main));
        Assert.Equal("UI_Main", s.Node("Canvas").Children[0].Name);
        Assert.Equal((100f, 100f), (Mgr.maxHp, Mgr.maxMp));
        Assert.False(Mgr.isgaming);
        Assert.Equal(Rider.m_Rider, s.Node("BattleMgr/Player/rider"));
        Assert.Equal("idle03", RiderState);
        Assert.Equal(s.Node("BattleMgr/KF_Combat_Scenario"), Mgr.m_Map);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "pos" + i), Mgr.m_FirePos.Select(n => n.Name));
    }

    [Fact]
    public void The_game_parts_come_to_life_in_the_order_the_others_rely_on()
    {
        using var s = new GameSession();
        var order = s.World.Components.Select(c => c.GetType().Name).ToList();
        string[] parts = ["UIManager", "BattleMgr", "AudioManager", "VideoAds", "GameCenter", "FacebookeventMgr", "GoogleAds", "VungleAds"];
        var at = parts.Select(p => order.IndexOf(p)).ToList();
        // Checked before the order, because a missing part has index -1 and could pass as sorted
        // if it came first.
        Assert.DoesNotContain(-1, at);
        // The positions equal their own sorted copy only when the parts come in the listed order;
        // other components may stand between them.
        Assert.Equal(at.Order(), at);
    }

    [Fact]
    public void A_battle_counts_down_three_seconds_without_drain_then_fills_the_line()
    {
        using var s = new GameSession();
        Mgr.InitBattle();
        Assert.Null(UiMgr.FindUI<UI_Main>(EUIid.UI_Main));
        var message = s.Node("Canvas/UI_Battle/message");
        var text = message.GetComponent<Engine.UI.Text>()!;
        // The first number is read before any step, then one after each second: 50 steps of 0.02
        // s.
        var seen = new List<string> { text.Value };
        for (int i = 0; i < 2; i++)
        {
            s.Host.RunFixedSteps(50);
            seen.Add(text.Value);
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.True(message.ActiveSelf);
        Assert.False(Mgr.isgaming);
        Assert.Empty(Mgr.m_enemyobj);
        Assert.Equal((100f, 0, 0f), (Mgr.curhp, Mgr.m_coin, Mgr.m_BattleTime));
        // With the 100 steps above this makes 149, one short of the three seconds; the single step
        // after it starts play.
        s.Host.RunFixedSteps(49);
        Assert.False(Mgr.isgaming);
        s.Host.RunFixedSteps(1);
        Assert.False(message.ActiveSelf);
        Assert.True(Mgr.isgaming);
        Assert.Equal(8, Mgr.m_enemyobj.Count);
    }

    [Fact]
    public void The_camera_slides_to_the_line_for_a_battle_and_back_when_the_field_clears()
    {
        using var s = new GameSession();
        var camera = s.Node("BattleMgr/Main Camera");
        Mgr.InitBattle();
        // The slide takes ten steps, or 0.2 s, in each direction.
        s.Host.RunFixedSteps(10);
        Assert.Equal(18.8f, camera.LocalPosition.X, 3);
        // Completes the 150 steps of the countdown, so the battle is in play when it is ended.
        s.Host.RunFixedSteps(140);
        Mgr.SetGameOver();
        s.Host.RunFixedSteps(10);
        Assert.Equal(0f, camera.LocalPosition.X, 3);
        Assert.Empty(Mgr.m_enemyobj);
        Assert.Contains("SetGameOver", s.Errors);
    }

    [Fact]
    public void Health_drops_by_the_damage_on_every_sixth_fixed_step()
    {
        using var s = new GameSession();
        s.StartPlay();
        var drops = new List<int>();
        float hp = Mgr.curhp;
        for (int step = 1; step <= 24; step++)
        {
            s.Host.RunFixedSteps(1);
            if (Mgr.curhp != hp) drops.Add(step);
            // Checks the size of the drop as well: health is either unchanged or lower by exactly
            // the current damage.
            Assert.Equal(hp - (Mgr.curhp != hp ? Mgr.damage : 0), Mgr.curhp);
            hp = Mgr.curhp;
        }
        Assert.Equal([6, 12, 18, 24], drops);
        Assert.Equal(1f, Mgr.damage);
    }

    [Fact]
    public void The_damage_grows_by_one_per_damage_step_up_to_its_cap_and_every_step_pays()
    {
        using var s = new GameSession();
        s.StartPlay();
        // Single-precision sums of 0.02 against the 9 s of the table.
        int firstStep = 0;
        // Counts steps by adding 0.02f just as a float timer does. Exact arithmetic would give 9 /
        // 0.02 = 450, but rounding in the running sum can move the step on which 9 is reached.
        for (float t = 0; t < 9f; firstStep++) t += 0.02f;
        // The usual 100 health would be drained long before nine damage steps had passed.
        Mgr.curhp = 1e6f;
        Mgr.maxHp = 1e6f;
        s.Host.RunFixedSteps(firstStep - 1);
        Assert.Equal((1f, 0), (Mgr.damage, Mgr.m_coin));
        s.Host.RunFixedSteps(1);
        Assert.Equal((2f, 20), (Mgr.damage, Mgr.m_coin));
        // The timer restarts from exactly zero and does not carry the excess over, so every later
        // damage step takes the same count of fixed steps.
        Assert.Equal(0f, Mgr.m_BattleTime2);
        // Nine damage steps in all: the pay reaches 9 * 20 = 180, while the damage stops at 7
        // where uncapped growth would give 10.
        s.Host.RunFixedSteps(firstStep * 8);
        Assert.Equal((7f, 180), (Mgr.damage, Mgr.m_coin));
    }

    [Fact]
    public void The_boost_starts_the_battle_with_a_full_gauge()
    {
        using var s = new GameSession();
        // The flag is read when a battle is set up, so it has to be set before InitBattle.
        GameLocalData.s_PlayerData!.isAddAnimal = true;
        Mgr.InitBattle();
        Assert.True(Mgr.isaddaniam);
        Assert.Equal(1f, Mgr.mpprogress);
        GameLocalData.s_PlayerData.isAddAnimal = false;
        Mgr.SetGameOver();
        Mgr.InitBattle();
        Assert.Equal(0f, Mgr.mpprogress);
    }

    [Fact]
    public void Health_running_out_ends_the_battle_at_once_even_while_the_rider_dies()
    {
        using var s = new GameSession();
        s.StartPlay();
        AnswerWrong();
        // Less than one drain of 1, so the next drain, at most six steps away, ends the battle
        // before the ten-step death is over.
        Mgr.curhp = 0.5f;
        s.Host.RunFixedSteps(6);
        Assert.False(Mgr.isgaming);
        Assert.Contains("SetGameOver", s.Errors);
        // Well past the end of the death routine, which must now neither hide the player nor open
        // the offer.
        s.Host.RunFixedSteps(30);
        Assert.Null(Offer);
        Assert.True(Mgr.m_Player!.ActiveSelf);
        Assert.True(s.Node("Canvas/UI_Battle/gameover").ActiveSelf);
    }

    [Fact]
    public void A_relive_leaves_health_gauge_damage_timers_score_coins_and_line_as_they_were()
    {
        using var s = new GameSession();
        s.StartPlay();
        // Right answers first, so that score and gauge are not at their starting values and a
        // reset would show.
        for (int i = 0; i < 5; i++) s.AnswerRight();
        var offer = s.Die();
        Assert.False(Mgr.m_Player!.ActiveSelf);
        var before = (Mgr.curhp, Mgr.curmp, Mgr.damage, Mgr.m_BattleTime, Mgr.m_BattleTime2, Mgr.score, Mgr.m_coin);
        var line = Mgr.m_enemyobj.ToList();
        // Twenty steps would hold at least three drains, so equal values prove that time stands
        // still while the offer is open.
        s.Host.RunFixedSteps(20);
        Assert.Equal(before, (Mgr.curhp, Mgr.curmp, Mgr.damage, Mgr.m_BattleTime, Mgr.m_BattleTime2, Mgr.score, Mgr.m_coin));

        AnswerOffer(true);
        Assert.Equal(before, (Mgr.curhp, Mgr.curmp, Mgr.damage, Mgr.m_BattleTime, Mgr.m_BattleTime2, Mgr.score, Mgr.m_coin));
        // Compares the same node objects in the same order, so a line rebuilt with equal kinds
        // would fail.
        Assert.Equal(line, Mgr.m_enemyobj);
        Assert.True(Mgr.isgaming);
        Assert.True(Mgr.m_Player.ActiveSelf);
        Assert.False(Rider.isdeath);
        Assert.Equal(1, Mgr.relivetimes);
        Assert.NotNull(s.World.Root.Find("BattleMgr/Player/texiao01"));
        // The relive effect is present at once and gone within a second.
        s.Host.RunFixedSteps(50);
        Assert.Null(s.World.Root.Find("BattleMgr/Player/texiao01"));
    }

    [Fact]
    public void Relives_cost_more_each_time_in_a_battle_and_a_new_battle_starts_again_at_the_base()
    {
        using var s = new GameSession();
        s.StartPlay();
        var costs = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The price is read off each offer before accepting it, as accepting raises the next
            // one.
            costs.Add(s.Die().m_cost);
            AnswerOffer(true);
        }
        Assert.Equal([50, 100, 200, 300], costs);
        s.Die();
        AnswerOffer(false);
        Assert.False(Mgr.isgaming);
        s.StartPlay();
        // The cost goes back to 50 because the count of relives belongs to the battle and not to
        // the session.
        Assert.Equal(50, s.Die().m_cost);
    }

    [Fact]
    public void A_battle_pays_its_coins_into_the_profile_once_at_its_end_and_a_quit_pays_nothing()
    {
        using var s = new GameSession();
        s.StartPlay();
        Mgr.m_coin = 37;
        s.Die();
        // Refusing the offer ends the battle, and that is the moment the coins are paid and the
        // profile written.
        AnswerOffer(false);
        Assert.Equal(37, GameLocalData.s_PlayerData!.Coin);
        Assert.Contains("\"Coin\":37,", File.ReadAllText(Path.Combine(s.DataPath, "PlayerData.txt")));
        // More time after the end must not pay the same 37 again.
        s.Host.RunFixedSteps(100);
        Assert.Equal(37, GameLocalData.s_PlayerData.Coin);

        s.StartPlay();
        Assert.Equal(0, Mgr.m_coin);
        Mgr.m_coin = 15;
        // The pause menu's quit: the field is cleared and play stops, without the game-over panel.
        Mgr.ClearData();
        Mgr.isgaming = false;
        s.Host.RunFixedSteps(100);
        Assert.Equal(37, GameLocalData.s_PlayerData.Coin);
        Assert.Empty(Mgr.m_enemyobj);
    }

    [Fact]
    public void The_free_gold_cooldown_runs_down_on_every_fixed_step_and_stops_at_or_below_zero()
    {
        using var s = new GameSession();
        var profile = GameLocalData.s_PlayerData!;
        profile.AddCoinCD = 0.05;
        s.Host.RunFixedSteps(1);
        // The long number is 0.02f widened to double. The cooldown is a double reduced by a float
        // step, so subtracting 0.02 itself would miss at 15 digits.
        Assert.Equal(0.05 - 0.019999999552965164, profile.AddCoinCD, 15);
        // Only two of these ten steps count: 0.05 goes to about 0.03, 0.01 and then -0.01, where
        // it stops without being set to zero.
        s.Host.RunFixedSteps(10);
        Assert.Equal(0.05 - 3 * (double)0.02f, profile.AddCoinCD, 15);
        profile.AddCoinCD = 5;
        s.StartPlay();
        // StartPlay runs the 150 countdown steps, so the cooldown also falls before play begins.
        Assert.Equal(5 - 150 * (double)0.02f, profile.AddCoinCD, 12);
    }

    [Fact]
    public void A_countdown_whose_screen_is_gone_ends_there_and_play_never_starts()
    {
        using var s = new GameSession();
        Mgr.InitBattle();
        // Part of the way through the 150 steps, so the screen vanishes while the countdown still
        // needs it; the 200 steps below go well beyond its normal end.
        s.Host.RunFixedSteps(60);
        UiMgr.DestoryUI(EUIid.UI_Battle);
        s.Host.RunFixedSteps(200);
        Assert.False(Mgr.isgaming);
        Assert.Empty(Mgr.m_enemyobj);
    }

    [Fact]
    public void A_battle_left_mid_skill_brings_no_line_back_onto_the_menu()
    {
        using var s = new GameSession();
        s.StartPlay();
        Mgr.curmp = Mgr.maxMp;
        Mgr.Skill();
        Mgr.ClearData();
        Mgr.isgaming = false;
        s.Host.RunFixedSteps(50);
        Assert.Empty(Mgr.m_enemyobj);
        // The nodes of a line are named "0" or "1", so this finds one left in the scene even when
        // the list is empty.
        Assert.DoesNotContain(s.Node("BattleMgr").Children, n => n.Name is "0" or "1");
    }

    [Fact]
    public void The_first_battle_ran_by_the_autoplayer_ends_and_its_length_follows_the_answer_rate()
    {
        float Length(float rate)
        {
            using var s = new GameSession();
            var auto = s.Node("BattleMgr").AddComponent(new AutoPlayer { rate = rate });
            s.StartPlay();
            // At most 5000 steps, or 100 s, so a battle that does not end cannot hang the test. An
            // open offer stops play, so it is tested too, or the loop would leave before the
            // autoplayer could answer.
            for (int i = 0; i < 100 * 50 && (Mgr.isgaming || Offer != null); i++) s.Host.RunFixedSteps(1);
            return auto.playSeconds;
        }
        float slow = Length(1), fast = Length(2);
        Assert.InRange(slow, 20, 40);
        // Answering twice as fast must prolong the battle by at least five seconds, since right
        // answers heal.
        Assert.InRange(fast, slow + 5, 100);
    }
}
