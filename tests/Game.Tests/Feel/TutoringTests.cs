/*
 * Checks what the game tells a player who does not yet know the answers: hints in a first battle,
 * a card during the countdown and a note after a mistake. The tests pick the line of opponents by
 * seed and read the front one from Manager.m_enemyobj, where the name "0" calls for an attack and
 * "1" for a jump. Key names are compared with the labels on the controls themselves, so the tests
 * hold whatever keys are bound.
 */
using Game.Feel;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>The first battle teaches every kind of opponent and the skill, the countdown shows the answers, a wrong answer names the right one.</summary>
public class TutoringTests
{
    private const string Hint = Hud + "feel/hint/badge";
    private const string Card = Hud + "feel/countdown/card";
    private const string Note = "note/label";

    /// <summary>Seeds whose lines open differently ("0" an enemy, "1" a box), up to six boxes before the first enemy.</summary>
    [Theory]
    [InlineData(1, "0011")]
    [InlineData(10, "11110")]
    [InlineData(6, "1111110")]
    [InlineData(9, "000001")]
    public void A_first_battle_names_each_kind_and_the_skill_at_least_once_whatever_the_line(int seed, string opening)
    {
        using var s = Session(battles: 0, seed: seed);
        s.Play();
        // Guards the premise: if a seed stops giving this opening, the test fails here and not in
        // a puzzling way further down.
        Assert.StartsWith(opening, string.Concat(Manager.m_enemyobj.Select(n => n.Name)));
        var hint = s.Node(Hud + "feel/hint").GetComponent<FirstBattleHint>()!;
        var taught = new HashSet<string>();
        var untaught = new List<string>();
        // Ends once the skill has been taught, or after 40 answers so that a missing skill hint
        // cannot loop forever.
        for (int i = 0; i < 40 && !taught.Contains("SKILL"); i++)
        {
            s.Host.StepFrames(1);
            bool full = Manager.mpprogress >= 1;
            // A full skill bar outranks the opponent in front, so SKILL is expected even when an
            // enemy or a box is next.
            string want = full ? "SKILL" : Manager.m_enemyobj[0].Name == "0" ? "ATTACK" : "JUMP";
            if (hint.Showing is { } said)
            {
                Assert.Equal(want, said);
                Assert.Equal(s.Label(Hud + (want == "ATTACK" ? "attack" : want == "JUMP" ? "miss" : "skill") + "/key"), s.Label(Hint + "/key"));
                taught.Add(said);
            }
            else if (!taught.Contains(want)) untaught.Add(want + " at answer " + i);
            if (full) Assert.True(s.Host.Click(Hud + "skill"));
            else s.Answer();
            s.Host.RunSeconds(0.45);
        }
        Assert.Empty(untaught);
        Assert.Equal(["ATTACK", "JUMP", "SKILL"], taught.Order());
        // every lesson given, the next fronts play bare
        for (int i = 0; i < 4; i++)
        {
            s.Host.StepFrames(1);
            Assert.Null(hint.Showing);
            s.Answer();
            s.Host.RunSeconds(0.45);
        }
    }

    [Fact]
    public void The_hint_wears_the_colour_of_the_control_it_names()
    {
        using var s = Session(battles: 0, seed: 10);
        s.Play();
        s.Host.StepFrames(1);
        var word = s.Node(Hint + "/word").GetComponent<Engine.UI.Text>()!;
        Assert.Equal("JUMP", word.Value);
        var jump = word.Color;
        // Seed 10 opens "11110", so four answers clear the boxes and bring the first enemy to the
        // front.
        for (int i = 0; i < 4; i++)
        {
            s.Answer();
            s.Host.RunSeconds(0.45);
        }
        s.Host.StepFrames(1);
        Assert.Equal("ATTACK", word.Value);
        var attack = word.Color;
        // the jump control is blue, the attack control red
        Assert.True(jump.B > jump.R && attack.R > attack.B, $"JUMP {jump}, ATTACK {attack}");
    }

    [Fact]
    public void The_countdown_shows_both_answers_with_their_keys_and_play_takes_it_away()
    {
        using var s = Session(battles: 3);
        s.StartCountdown();
        s.Host.StepFrames(1);
        Assert.True(s.Shown(Card));
        Assert.Equal($"ENEMY: ATTACK  ({s.Label(Hud + "attack/key")})", s.Label(Card + "/enemy"));
        Assert.Equal($"BOX: JUMP  ({s.Label(Hud + "miss/key")})", s.Label(Card + "/box"));
        // The two waits bracket the end of the countdown: the card is still up at about 2.9 s and
        // gone by about 3.1 s, when play has begun.
        s.Host.RunSeconds(2.9);
        Assert.True(s.Shown(Card));
        s.Host.RunSeconds(0.2);
        Assert.True(Manager.isgaming);
        Assert.False(s.Shown(Card));
    }

    [Theory]
    [InlineData("0", "ENEMY: ATTACK")]
    [InlineData("1", "BOX: JUMP")]
    public void A_wrong_answer_names_the_right_one_through_the_fall_and_over_the_relive_offer(string kind, string lesson)
    {
        using var s = Session(seed: 10);
        s.Play();
        // Answers rightly until the wanted kind is in front, so the mistake below is made against
        // that kind.
        while (Manager.m_enemyobj[0].Name != kind)
        {
            s.Answer();
            s.Host.RunSeconds(0.45);
        }
        Assert.False(s.Shown(Hud + "feel/" + Note));
        s.Answer(right: false);
        s.Host.StepFrames(1);
        // The relive offer has not come yet, so the note seen now belongs to the fall; the offer
        // carries its own copy, checked once it appears within 100 frames.
        Assert.Null(Offer);
        Assert.True(s.Shown(Hud + "feel/" + Note));
        Assert.Equal(lesson, s.Label(Hud + "feel/" + Note + "/text"));
        for (int i = 0; i < 100 && Offer == null; i++) s.Host.StepFrames(1);
        Assert.NotNull(Offer);
        Assert.True(s.Shown(Relive + Note));
        Assert.Equal(lesson, s.Label(Relive + Note + "/text"));
        // relived, play goes on without it
        Assert.True(s.Host.Click(Relive + "pop/Button"));
        s.Host.StepFrames(1);
        Assert.False(s.Shown(Hud + "feel/" + Note));
    }
}
