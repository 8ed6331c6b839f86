/*
 * Checks how the line of eight opponents moves, dies and refills as the player answers, seen
 * through BattleMgr's state, node positions and the names of playing clips. Each test opens its
 * own GameSession and drives it with the helpers of Play, most often StartPlay and then
 * AnswerUntilFront to get a known kind at the front. The tests advance time themselves: StartPlay
 * covers three seconds in 150 fixed steps, so one step is 0.02 s and ten are 0.2 s. Several tests
 * write curhp or curmp directly, to keep the gauge out of the way or to set up a limit.
 */
using Engine;
using Game.UI;
using static Game.Tests.Battles.Play;

namespace Game.Tests.Battles;

public class LineAndActionTests
{
    /// <summary>
    /// Index 0 is the front, and x grows towards index 7, where newcomers enter; the sliding check
    /// relies on that order.
    /// </summary>
    private static float SlotX(int i) => Mgr.m_FirePos[i].LocalPosition.X;

    /// <summary>Out of the line and off the field (kept, unseen, for a later opponent).</summary>
    private static bool Gone(Node o) => !o.ActiveInHierarchy && !Mgr.m_enemyobj.Contains(o);

    /// <summary>A new line, one frame into its slide from the last slot: none has reached its own slot yet.</summary>
    private static void AssertSlidingFromLastSlot() =>
        Assert.All(Mgr.m_enemyobj.SkipLast(1).Select((o, i) => (o, i)), p => Assert.InRange(p.o.LocalPosition.X, SlotX(p.i) + 0.01f, SlotX(7)));

    [Fact]
    public void The_line_slides_in_from_the_last_slot_with_the_front_attacking()
    {
        using var s = new GameSession();
        s.StartPlay();
        var line = Mgr.m_enemyobj;
        Assert.All(line, o => Assert.Contains(o.Name, new[] { "0", "1" }));
        // Has to come before any further step, since ten steps later the slide is over.
        AssertSlidingFromLastSlot();
        Assert.All(line, o => Assert.Equal(90f, o.EulerAngles.Y, 3));
        Assert.Equal("attack01", StateOf(line[0]));
        s.Host.RunFixedSteps(10);
        // Compared without tolerance: a slide must end on the slot's own x, not merely close to
        // it.
        Assert.Equal(Enumerable.Range(0, 8).Select(SlotX), line.Select(o => o.LocalPosition.X));
    }

    [Fact]
    public void A_right_jump_advances_the_line_within_the_call()
    {
        using var s = new GameSession();
        s.StartPlay();
        s.AnswerUntilFront(enemy: false);
        var box = Front;
        var second = Mgr.m_enemyobj[1];
        int score = Mgr.score;
        // Half health leaves room to see the heal: 50 + 16 = 66, well under the cap of 100.
        Mgr.curhp = 50;
        Mgr.Miss();
        Assert.True(Gone(box));
        Assert.False(Mgr.islock);
        // No step has run since Miss, so the same node being in front proves that the call itself
        // moved the line.
        Assert.Same(second, Front);
        Assert.Equal(8, Mgr.m_enemyobj.Count);
        Assert.Equal((score + 1, 66f), (Mgr.score, Mgr.curhp));
        Assert.Equal("jump", RiderState);
        Assert.Equal("attack01", StateOf(Front));
    }

    [Fact]
    public void A_right_attack_locks_every_answer_for_a_fifth_of_a_second_while_the_front_dies()
    {
        using var s = new GameSession();
        s.StartPlay();
        s.AnswerUntilFront(enemy: true);
        var enemy = Front;
        int score = Mgr.score;
        Mgr.Attack();
        Assert.True(Mgr.islock);
        Assert.Equal("death", StateOf(enemy));
        // With a full gauge only the lock can stop Skill; below it the call would do nothing
        // anyway and prove nothing.
        Mgr.curmp = Mgr.maxMp;
        Mgr.Attack();
        Mgr.Miss();
        Mgr.Skill();
        Assert.Equal(score + 1, Mgr.score);
        // Nine steps are 0.18 s, still locked with the dying enemy in front; the tenth reaches 0.2
        // s and releases both.
        s.Host.RunFixedSteps(9);
        Assert.True(Mgr.islock);
        Assert.Same(enemy, Front);
        s.Host.RunFixedSteps(1);
        Assert.False(Mgr.islock);
        Assert.True(Gone(enemy));
        Assert.Equal(8, Mgr.m_enemyobj.Count);
    }

    [Theory]
    [InlineData(true, "death")]
    [InlineData(false, "death2")]
    public void A_wrong_answer_leaves_the_line_and_kills_the_rider_when_its_death_ends(bool frontIsEnemy, string riderDeath)
    {
        using var s = new GameSession();
        s.StartPlay();
        s.AnswerUntilFront(frontIsEnemy);
        // A copy, so that a change made to the list in place would show in the comparison below.
        var line = Mgr.m_enemyobj.ToList();
        AnswerWrong();
        Assert.Equal(riderDeath, RiderState);
        Assert.False(Mgr.islock);
        Assert.Equal(line, Mgr.m_enemyobj);
        s.Host.RunFixedSteps(9);
        Assert.True(Mgr.m_Player!.ActiveSelf);
        s.Host.RunFixedSteps(1);
        Assert.False(Mgr.m_Player.ActiveSelf);
        // The rider is hidden at the tenth step, but the offer is only looked for after a further
        // frame.
        s.Host.StepFrames(1);
        Assert.NotNull(Offer);
        Assert.False(Mgr.isgaming);
    }

    [Fact]
    public void A_right_answer_while_dying_still_counts_but_the_first_death_routine_decides()
    {
        using var s = new GameSession();
        s.StartPlay();
        s.AnswerUntilFront(enemy: false);
        Mgr.Attack(); // a box attacked: the rider starts to die
        s.Host.RunFixedSteps(5);
        int score = Mgr.score;
        // A wrong answer leaves the line alone, so the same box is still in front and Miss is now
        // right.
        Mgr.Miss(); // the box jumped after all
        Assert.Equal(score + 1, Mgr.score);
        AnswerWrong(); // a second wrong answer starts a second death
        // Ten steps since the first wrong answer but only five since the second. Had the second
        // death restarted the wait, the rider would still be active.
        s.Host.RunFixedSteps(5);
        Assert.False(Mgr.m_Player!.ActiveSelf);
        s.Host.StepFrames(1);
        Assert.NotNull(Offer);
    }

    [Fact]
    public void The_attack_animations_cycle_one_to_five_and_carry_over_to_the_next_battle()
    {
        using var s = new GameSession();
        s.StartPlay();
        var seen = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            s.AnswerUntilFront(enemy: true);
            // A gauge filled by the attack would show skill01 instead of the next attack clip.
            Mgr.curmp = 0;
            Mgr.Attack();
            seen.Add(RiderState);
            // Waits out the lock; an Attack made during it would be ignored and the cycle would
            // lose a turn.
            s.Host.RunFixedSteps(10);
        }
        Mgr.SetGameOver();
        s.StartPlay();
        s.AnswerUntilFront(enemy: true);
        Mgr.curmp = 0;
        Mgr.Attack();
        seen.Add(RiderState);
        // Seven attacks give 1 to 5, then 1 and 2; the eighth, in the next battle, gives 3. Boxes
        // met on the way are jumped, so they use up no attack clip.
        Assert.Equal(["attack1", "attack2", "attack3", "attack4", "attack5", "attack1", "attack2", "attack3"], seen);
    }

    [Fact]
    public void An_attack_that_fills_the_gauge_shows_the_skill_pose()
    {
        using var s = new GameSession();
        s.StartPlay();
        s.AnswerUntilFront(enemy: true);
        // Ten short of full, which one attack makes up.
        Mgr.curmp = Mgr.maxMp - 10;
        Mgr.Attack();
        Assert.Equal("skill01", RiderState);
        Assert.Equal(1f, Mgr.mpprogress);
    }

    [Fact]
    public void Each_advance_alternates_the_run_animations_and_carries_over_to_the_next_battle()
    {
        using var s = new GameSession();
        s.StartPlay();
        var runs = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            Mgr.curmp = 0;
            s.AnswerRight();
            Assert.Equal("attack01", StateOf(Front));
            // The front is left out because it attacks, and the last because it has only just
            // joined; the rest share one clip, so index 1 can speak for them.
            Assert.All(Mgr.m_enemyobj.Skip(1).SkipLast(1), o => Assert.Equal(StateOf(Mgr.m_enemyobj[1]), StateOf(o)));
            runs.Add(StateOf(Mgr.m_enemyobj[1]));
        }
        Mgr.SetGameOver();
        s.StartPlay();
        s.AnswerRight();
        runs.Add(StateOf(Mgr.m_enemyobj[1]));
        Assert.Equal(["run01", "run02", "run01", "run02"], runs);
    }

    [Fact]
    public void An_advance_slides_the_line_up_and_the_newcomer_stays_at_the_last_slot()
    {
        using var s = new GameSession();
        s.StartPlay();
        // Lets the opening slide finish, so the positions checked later come from the advance
        // alone.
        s.Host.RunFixedSteps(10);
        s.AnswerRight();
        s.Host.RunFixedSteps(10);
        Assert.Equal(Enumerable.Range(0, 8).Select(SlotX), Mgr.m_enemyobj.Select(o => o.LocalPosition.X));
        Assert.Equal(Mgr.m_FirePos[7].LocalPosition, Mgr.m_enemyobj[7].LocalPosition);
    }

    [Theory]
    [InlineData(50f, 100f)]
    [InlineData(10f, 74f)]
    public void The_skill_clears_the_line_for_four_points_and_four_heals_each_capped(float hp, float healed)
    {
        using var s = new GameSession();
        s.StartPlay();
        var old = Mgr.m_enemyobj.ToList();
        int score = Mgr.score;
        Mgr.curhp = hp;
        Mgr.curmp = Mgr.maxMp;
        Mgr.Skill();
        // Each of the four heals is 16: from 10 health 10 + 64 = 74, while from 50 the sum of 114
        // is cut to 100.
        Assert.Equal((score + 4, healed, 0f), (Mgr.score, Mgr.curhp, Mgr.curmp));
        Assert.Equal("skill02", RiderState);
        Assert.True(Mgr.islock);
        Assert.All(old, o => Assert.Equal("death", StateOf(o)));
        s.Host.RunFixedSteps(15);
        Assert.False(Mgr.islock);
        // Dead nodes may be reused in the new line, so the next check covers only those that were
        // not taken again.
        Assert.Equal(8, Mgr.m_enemyobj.Count);
        // the dead line left the field; the new one (from the same kept nodes) comes in as new
        Assert.All(old.Where(o => !Mgr.m_enemyobj.Contains(o)), o => Assert.True(Gone(o)));
        Assert.All(Mgr.m_enemyobj, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(Mgr.m_enemyobj.Skip(1), o => Assert.NotEqual("death", StateOf(o)));
        AssertSlidingFromLastSlot();
        s.Host.RunFixedSteps(10);
        Assert.Equal(Enumerable.Range(0, 8).Select(SlotX), Mgr.m_enemyobj.Select(o => o.LocalPosition.X));
    }

    [Fact]
    public void The_skill_below_a_full_gauge_and_answers_outside_play_do_nothing()
    {
        using var s = new GameSession();
        Mgr.Attack();
        Mgr.Miss();
        Mgr.Skill();
        s.StartPlay();
        Mgr.curmp = Mgr.maxMp - 1;
        var line = Mgr.m_enemyobj.ToList();
        Mgr.Skill();
        Assert.Equal((0, Mgr.maxMp - 1, false), (Mgr.score, Mgr.curmp, Mgr.islock));
        Assert.Equal(line, Mgr.m_enemyobj);
    }

    [Fact]
    public void The_kinds_are_drawn_at_even_odds()
    {
        using var s = new GameSession(seed: 5);
        s.StartPlay();
        int enemies = 0, total = 0;
        for (int i = 0; i < 400; i++)
        {
            Mgr.curhp = Mgr.maxHp;
            // Keeps the gauge from filling over 400 answers. Each right answer removes one front,
            // so every opponent counted is a new draw.
            Mgr.curmp = 0;
            enemies += FrontIsEnemy ? 1 : 0;
            total++;
            s.AnswerRight();
        }
        // For 400 draws this allows 160 to 240 enemies; the session's fixed seed is there to make
        // the draws repeatable.
        Assert.InRange(enemies, total * 0.4, total * 0.6);
    }
}
