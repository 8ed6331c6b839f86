using Game.Battle;
using static Game.Tests.Battles.Play;

namespace Game.Tests.Battles;

/// <summary>A battle ended while its relive offer is still open must not freeze the next battle's countdown.</summary>
public class CountdownTests
{
    [Fact]
    public void A_battle_ended_with_its_relive_offer_open_closes_the_offer_and_the_next_countdown_runs()
    {
        using var s = new GameSession();
        // the autoplayer answers any offer it finds, as a player would press it
        s.Node("BattleMgr").AddComponent(new AutoPlayer { rate = 0 });
        s.StartPlay();
        s.Die();
        // ended from outside while the offer waits, as a time cap does
        Mgr.SetGameOver();
        Assert.Null(Offer);
        Mgr.InitBattle();
        s.Host.RunFixedSteps(150);
        Assert.True(Mgr.isgaming);
        Assert.Equal(8, Mgr.m_enemyobj.Count);
    }

    [Fact]
    public void Battles_played_at_seed_7_in_fast_frames_all_leave_their_countdown()
    {
        using var s = new GameSession(seed: 7);
        s.Host.StepFrames(2);
        var auto = s.Node("BattleMgr").AddComponent(new AutoPlayer { rate = 3, mistakes = 0.02f, seed = 7 });
        // The pattern that froze battle 282: capped battles of fixed-step frames, then of 0.1 s frames.
        (int Battles, double Delta, float Cap)[] phases = [(64, 0.02, 30), (169, 0.02, 120), (56, 0.1, 30)];
        int battle = 0;
        foreach (var (battles, delta, cap) in phases)
            for (int i = 0; i < battles; i++)
            {
                battle++;
                Mgr.InitBattle();
                float before = auto.playSeconds;
                for (int f = 0; !Mgr.isgaming; f++)
                {
                    Assert.True(f * delta < 10, $"battle {battle} never left its countdown");
                    s.Host.Frame(delta);
                }
                while (Mgr.isgaming || Offer != null)
                {
                    s.Host.Frame(delta);
                    if (auto.playSeconds - before >= cap) { Mgr.SetGameOver(); break; }
                }
            }
    }
}
