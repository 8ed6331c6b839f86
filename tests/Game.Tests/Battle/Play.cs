using Engine;
using Game.Battle;
using Game.UI;
using Anim = Engine.Animation.Animation;

namespace Game.Tests.Battles;

/// <summary>What a player does in a battle, for the battle tests: start, answer, die, relive.</summary>
internal static class Play
{
    public static BattleMgr Mgr => BattleMgr.instance!;
    public static UIManager UiMgr => UIManager.instance!;
    public static Node Front => Mgr.m_enemyobj[0];
    public static bool FrontIsEnemy => Front.Name == "0";
    public static PlayerCtr Rider => Mgr.m_Player!.GetComponent<PlayerCtr>()!;
    public static string? RiderState => Rider.m_Rider!.GetComponent<Anim>()!.CurrentState;
    public static string? StateOf(Node n) => n.GetComponent<Anim>()!.CurrentState;
    public static UI_Relive? Offer => UiMgr.FindUI<UI_Relive>(EUIid.UI_Relive);

    /// <summary>Starts a battle and runs its three-second countdown: play has begun.</summary>
    public static void StartPlay(this GameSession s)
    {
        Mgr.InitBattle();
        s.Host.RunFixedSteps(150);
        Assert.True(Mgr.isgaming);
        Assert.Equal(8, Mgr.m_enemyobj.Count);
    }

    /// <summary>The right answer to the front, and the wait for an attack to resolve.</summary>
    public static void AnswerRight(this GameSession s)
    {
        if (FrontIsEnemy)
        {
            Mgr.Attack();
            s.Host.RunFixedSteps(10);
        }
        else Mgr.Miss();
    }

    public static void AnswerWrong()
    {
        if (FrontIsEnemy) Mgr.Miss();
        else Mgr.Attack();
    }

    /// <summary>Answers right until the front is of the kind asked for.</summary>
    public static void AnswerUntilFront(this GameSession s, bool enemy)
    {
        for (int i = 0; i < 100 && FrontIsEnemy != enemy; i++) s.AnswerRight();
        Assert.Equal(enemy, FrontIsEnemy);
    }

    /// <summary>A wrong answer and the frames until the relive offer is open; returns the offer.</summary>
    public static UI_Relive Die(this GameSession s)
    {
        AnswerWrong();
        s.Host.RunFixedSteps(11);
        return Offer ?? throw new Xunit.Sdk.XunitException("no relive offer after a wrong answer");
    }

    /// <summary>Answers the open relive offer the way its controls do: the screen goes, then the answer.</summary>
    public static void AnswerOffer(bool yes)
    {
        var offer = Offer!;
        UiMgr.DestoryUI(EUIid.UI_Relive);
        offer.m_callback!(yes);
    }
}
