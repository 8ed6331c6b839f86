/*
 * Breaks one piece of content or configuration per test, such as a table value, a skin, a screen
 * path or a capacity, and checks that the battle still runs or ends in order. The damage is done
 * in memory after the GameSession has loaded its data and before the battle reads it, so that
 * order must be kept.
 */
using Game.Data;
using static Game.Tests.Battles.Play;

namespace Game.Tests.Battles;

public class BadContentTests
{
    /// <summary>
    /// Changes the row in the loaded table, so it has to come before the battle that reads it.
    /// First throws when no row has the id.
    /// </summary>
    private static void SetConstant(Constant id, string value)
    {
        var rows = (List<constants_cnDB>)GameLocalData.GameDataBaseDic[typeof(constants_cnDB)];
        rows.First(r => r.id == (int)id).value = value;
    }

    [Fact]
    public void Damage_and_reward_short_of_two_numbers_make_a_battle_without_drain_or_pay_and_say_so_once_each()
    {
        using var s = new GameSession();
        SetConstant(Constant.Damage, "3");
        SetConstant(Constant.reward, "");
        s.StartPlay();
        // Sixty steps would hold ten drains, one per six steps, so health still at 100 shows the
        // damage is zero.
        s.Host.RunFixedSteps(60);
        Assert.Equal((100f, 0f), (Mgr.curhp, Mgr.damage));
        // Far past any damage step, so the next fixed step raises the damage from 0 to 1 and pays
        // the missing reward as 0.
        Mgr.m_BattleTime2 = 100;
        s.Host.RunFixedSteps(1);
        Assert.Equal((1f, 0), (Mgr.damage, Mgr.m_coin));
        Assert.Equal(2, s.Errors.Count());
        Assert.Contains(s.Errors, e => e.Contains("Damage"));
        Assert.Contains(s.Errors, e => e.Contains("reward"));
    }

    [Fact]
    public void A_skin_without_a_model_is_reported_once_and_the_battle_still_plays()
    {
        using var s = new GameSession();
        // A skin the table may list while its template is missing from the content.
        Rider.m_riderID = 99999;
        Rider.CreateModels();
        // Called twice to show that the missing template is reported only the first time.
        Rider.CreateModels();
        Assert.NotNull(Rider.m_Rider); // the starting skin stands in
        s.StartPlay();
        s.AnswerRight();
        Assert.Equal(1, Mgr.score);
        Assert.Contains("prefab/99999", Assert.Single(s.Errors));
    }

    [Fact]
    public void A_death_without_a_relive_offer_to_show_ends_the_battle()
    {
        using var s = new GameSession();
        UiMgr.UIPathDic[Game.UI.EUIid.UI_Relive] = "UIPrefabs/Gone";
        s.StartPlay();
        Mgr.m_coin = 4;
        AnswerWrong();
        // The rider's death takes ten fixed steps; twelve go past the point where the offer would
        // open.
        s.Host.RunFixedSteps(12);
        Assert.False(Mgr.isgaming);
        // The end of a battle is itself logged as an error line, which serves here as its mark.
        Assert.Contains("SetGameOver", s.Errors);
        Assert.Equal(4, GameLocalData.s_PlayerData!.Coin);
    }

    [Fact]
    public void Zero_capacities_read_as_empty_bars_and_a_battle_without_health_ends_on_its_first_step_of_play()
    {
        using var s = new GameSession();
        Mgr.maxHp = 0;
        Mgr.maxMp = 0;
        Mgr.InitBattle();
        // Zero divided by zero would give NaN, so the bars must treat an empty capacity as a case
        // of its own.
        Assert.Equal((0f, 0f), (Mgr.hpprogress, Mgr.mpprogress));
        // 150 steps of 0.02 s are the three-second countdown; the next one is the first step of
        // play.
        s.Host.RunFixedSteps(150);
        Assert.True(Mgr.isgaming);
        s.Host.RunFixedSteps(1);
        Assert.False(Mgr.isgaming);
        Assert.Contains("SetGameOver", s.Errors);
        Assert.Equal((0f, 0f), (Mgr.hpprogress, Mgr.mpprogress));
    }
}
