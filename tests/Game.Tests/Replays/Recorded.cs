using Engine.Replays;
using Game.Battle;
using Game.Replays;
using Game.UI;

namespace Game.Tests.Replays;

/// <summary>A battle played through the HUD's controls in a recording game, and the replay it left.</summary>
internal static class Recorded
{
    /// <summary>
    /// Starts with a click, answers right <paramref name="answers"/> times (then wrong), refuses
    /// the relive, waits for the panel's leave control and clicks it (or, with <paramref name="quitOnPanel"/>,
    /// quits the game there); returns the saved replay.
    /// </summary>
    public static (Replay Replay, BattleResult Result) Battle(GameSession s, int answers = 6, bool quitOnPanel = false)
    {
        (Replay, BattleResult)? saved = null;
        BattleReplay.Saved = (r, res) => saved = (r, res);
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        s.Host.RunSeconds(3.2);
        var battle = BattleMgr.instance!;
        for (int i = 0; battle.isgaming && i < 200; i++)
        {
            bool enemy = battle.m_enemyobj.Count > 0 && battle.m_enemyobj[0].Name == "0";
            bool right = i < answers;
            string control = battle.mpprogress >= 1 ? "skill" : enemy == right ? "attack" : "miss";
            s.Host.Click("Canvas/UI_Battle/" + control);
            s.Host.StepFrames(12);
        }
        for (int i = 0; i < 100 && UIManager.instance!.FindUI<UI_Relive>(EUIid.UI_Relive) == null; i++) s.Host.StepFrames(1);
        Assert.True(s.Host.Click("Canvas/UI_Relive/pop/Button (2)"));
        s.Host.RunSeconds(3.1);
        if (quitOnPanel) s.Host.Quit();
        else Assert.True(s.Host.Click("Canvas/UI_Battle/gameover/leavebtn"));
        return saved ?? throw new Xunit.Sdk.XunitException("the battle left no replay");
    }
}
