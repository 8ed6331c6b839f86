using Game.Battle;
using Game.Data;
using Game.UI;

namespace Game.Tests.Battle;

public class BattleStartTests
{
    [Fact]
    public void The_scene_starts_on_the_main_menu_with_the_rider_built_and_no_error()
    {
        using var s = new GameSession();
        Assert.Empty(s.Errors);
        var battle = BattleMgr.instance!;
        Assert.NotNull(UIManager.instance!.FindUI<UI_Main>(EUIid.UI_Main));
        Assert.Equal("UI_Main", s.Node("Canvas").Children[0].Name);
        Assert.Equal(100f, battle.maxHp);
        Assert.Equal(100f, battle.maxMp);
        Assert.False(battle.isgaming);
        Assert.NotNull(s.Node("BattleMgr/Player/rider"));
        Assert.NotNull(s.Node("BattleMgr/KF_Combat_Scenario"));
        Assert.True(File.Exists(Path.Combine(s.DataPath, "PlayerData.txt")));
    }

    [Fact]
    public void A_battle_counts_down_three_seconds_then_fills_the_line()
    {
        using var s = new GameSession();
        var battle = BattleMgr.instance!;
        battle.InitBattle();
        Assert.Null(UIManager.instance!.FindUI<UI_Main>(EUIid.UI_Main));
        var message = s.Node("Canvas/UI_Battle/message");
        Assert.True(message.ActiveSelf);
        Assert.Equal("3", message.GetComponent<Engine.UI.Text>()!.Value);
        s.Host.RunFixedSteps(50);
        Assert.Equal("2", message.GetComponent<Engine.UI.Text>()!.Value);
        s.Host.RunFixedSteps(50);
        Assert.Equal("1", message.GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(battle.isgaming);
        Assert.Empty(battle.m_enemyobj);
        s.Host.RunFixedSteps(50);
        Assert.False(message.ActiveSelf);
        Assert.True(battle.isgaming);
        Assert.Equal(8, battle.m_enemyobj.Count);
        Assert.Equal(battle.maxHp, battle.curhp);
    }
}
