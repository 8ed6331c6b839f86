/*
 * Plays battles in whole sessions and checks the effects shown beside them: bits, ghosts, the
 * short hold on a kill and the shake of the view. Two tests run the same battle twice and compare
 * text summaries, one with the effects switched off, the other frame for frame. The rest trigger
 * one event and follow the nodes over the next frames. Manager and Profile are reached statically,
 * so sessions to be compared run one after the other.
 */
using System.Numerics;
using Engine.Particles;
using Game.Battle;
using Game.Feel;
using Game.UI;
using static Game.Tests.Screens.HudPlay;
using Anim = Engine.Animation.Animation;

namespace Game.Tests.Feel;

/// <summary>
/// The motions of a battle are shown beside its logic: they never change what the battle does,
/// they come out the same on every run of the same frames, and the shake follows its setting.
/// </summary>
public class FeelMotionTests
{
    private static ParticleSystem Bits(GameSession s) => s.Node("Feel/Bits").GetComponent<ParticleSystem>()!;
    private static Ghosts Ghosts(GameSession s) => s.Node("Feel/Ghosts").GetComponent<Ghosts>()!;

    /// <summary>A fixed battle: right answers, the skill once full, a wrong one, the relive declined.</summary>
    private static string PlayScripted(GameSession s)
    {
        s.Play();
        for (int i = 0; i < 12; i++)
        {
            // The skill is used as soon as its bar is full, so the script covers it without a
            // fixed turn for it; otherwise the turn is a right answer.
            if (Manager.mpprogress >= 1) Assert.True(s.Host.Click(Hud + "skill"));
            else s.Answer();
            s.Host.RunSeconds(0.4);
        }
        var offer = s.Die();
        Assert.True(s.Host.Click(Relive + "pop/Button (2)"));
        s.Host.RunSeconds(1);
        // Gathers results of the battle, the number of fixed steps and the saved profile in one
        // text, so a difference in any of them shows up in a single comparison.
        return $"score {Manager.score} hp {Manager.curhp} coins {Manager.m_coin} steps {s.World.Time.FixedSteps} best {Profile.Score} battles {Profile.BattleTimes}";
    }

    [Fact]
    public void A_battle_with_its_feel_ends_exactly_as_one_without_it()
    {
        string with, without;
        using (var s = Session()) with = PlayScripted(s);
        using (var s = Session())
        {
            // Both are needed: the inactive node stops the effects that run by themselves, and the
            // empty instance stops battle code from reaching them through the static field.
            s.Node("Feel").SetActive(false);
            GameFeel.instance = null;
            without = PlayScripted(s);
        }
        Assert.Equal(without, with);
    }

    [Fact]
    public void The_same_frames_give_the_same_bits_and_ghosts()
    {
        string Trace()
        {
            using var s = Session();
            s.Play();
            s.Answer();
            // Twelve frames after the answer the pieces are still moving, so the trace compares
            // positions in flight and not just an end state.
            s.Host.StepFrames(12);
            // Two levels down, so that the single pieces are traced; inactive ones count too, as
            // their state must repeat as well.
            var nodes = s.Node("Feel").Children.SelectMany(c => c.Children);
            return string.Join(";", nodes.Select(n => $"{n.Name}{n.ActiveSelf}{n.LocalPosition}{n.LocalScale}"));
        }
        Assert.Equal(Trace(), Trace());
    }

    [Fact]
    public void A_cleared_opponent_flies_on_as_a_look_alike_while_the_line_advances_as_before()
    {
        using var s = Session();
        s.Play();
        // Taken before the answer, which removes this opponent from the list.
        var front = Manager.m_enemyobj[0];
        bool soldier = front.Name == "0";
        s.Answer();
        s.Host.RunSeconds(0.25);
        Assert.False(front.ActiveInHierarchy);
        Assert.DoesNotContain(front, Manager.m_enemyobj);
        Assert.Equal(8, Manager.m_enemyobj.Count);
        Assert.Equal(1, Ghosts(s).Flying);
        // Ghost nodes stay as children while unused, so the one in flight is picked by being
        // active.
        var ghost = s.Node("Feel/Ghosts").Children.Single(g => g.ActiveSelf);
        Assert.StartsWith(soldier ? "soldier" : "crate", ghost.Name);
        Assert.True(ghost.Position.Z < Manager.m_FirePos[0].Position.Z - 0.5f, "the look-alike flies off the track's near side");
        Assert.True(Bits(s).Alive > 0);
        // After a second both effects must have ended by themselves.
        s.Host.RunSeconds(1);
        Assert.Equal(0, Ghosts(s).Flying);
        Assert.Equal(0, Bits(s).Alive);
    }

    [Fact]
    public void A_kill_holds_the_rider_and_the_soldier_for_a_moment()
    {
        using var s = Session();
        s.Play();
        // The first opponent may be a crate, which has no such animation to hold. Crates are
        // cleared until a soldier, named "0", is in front.
        while (Manager.m_enemyobj[0].Name != "0")
        {
            s.Answer();
            s.Host.RunSeconds(0.4);
        }
        // Both are fetched before the blow, since afterwards the soldier is no longer at index 0.
        var soldier = Manager.m_enemyobj[0].GetComponent<Anim>()!;
        var rider = Manager.m_Player!.GetComponent<PlayerCtr>()!.m_Rider!.GetComponent<Anim>()!;
        s.Answer();
        // No frame has run since the answer, so the hold must begin within the answer itself.
        Assert.Equal(0f, soldier.Speed);
        Assert.Equal(0f, rider.Speed);
        float held = rider.Time;
        s.Host.StepFrames(2);
        Assert.Equal(held, rider.Time);
        // The extra 0.02 seconds carry the clock past the end of the hold.
        s.Host.RunSeconds(GameFeel.HitStopTime + 0.02);
        Assert.Equal(1f, rider.Speed);
        Assert.True(rider.Time > held);
    }

    [Fact]
    public void A_wrong_answer_puffs_at_the_rider_while_the_fall_is_in_sight_before_the_relive_offer_covers_it()
    {
        using var s = Session();
        s.Play();
        // Where the rider stood before the wrong answer; the puff is measured against this point,
        // not against the falling rider.
        var rider = Manager.m_Player!.Position;
        s.Answer(right: false);
        int framesSeen = 0;
        // Ends when the offer appears, so frames in which it covers the view are not counted; 100
        // frames is the limit if it does not come.
        for (int i = 0; i < 100 && Offer == null; i++)
        {
            bool near = s.Node("Feel/Bits").Children.Any(b => b.GetComponent<Engine.Rendering.MeshRenderer>()!.Visible
                && Vector3.Distance(b.Position, rider) < 6);
            if (near) framesSeen++;
            s.Host.StepFrames(1);
        }
        Assert.NotNull(Offer);
        Assert.True(framesSeen >= 5, $"the puff showed in {framesSeen} frames before the offer");
    }

    /// <summary>The kicks a battle gives the view, each from a battle just begun, as the player sets it off.</summary>
    private static readonly (string Kick, Action<GameSession> SetOff)[] Kicks =
    [
        ("kill", s =>
        {
            while (Manager.m_enemyobj[0].Name != "0")
            {
                s.Answer();
                s.Host.RunSeconds(0.5);
            }
            s.Answer();
        }),
        ("wrong", s => s.Answer(right: false)),
        ("skill", s => Assert.True(s.Host.Click(Hud + "skill"))),
    ];

    /// <summary>How far the view is thrown by each kick; the camera node itself must never move.</summary>
    private static float[] Shakes(bool shake) => Kicks.Select(kick =>
    {
        // A fresh session per kick, so that no shake carries over. The skill is clicked with no
        // answers before it, so its battle starts with the boost.
        using var s = Session(boost: kick.Kick == "skill");
        UI_Main.isshake = shake;
        s.Play();
        var camera = s.Node("BattleMgr/Main Camera");
        // The shake moves this node below the camera, which is why the camera's own position can
        // be required to stay the same.
        var lens = s.Node("BattleMgr/Main Camera/Lens/Shake");
        var cameraAt = camera.LocalPosition;
        kick.SetOff(s);
        Assert.Equal(cameraAt, camera.LocalPosition);
        float furthest = 0;
        for (int i = 0; i < 20; i++)
        {
            s.Host.StepFrames(1);
            // Keeps the largest distance from rest over 20 frames, as a single frame may catch the
            // shake near zero.
            furthest = MathF.Max(furthest, lens.LocalPosition.Length());
            Assert.Equal(cameraAt, camera.LocalPosition);
        }
        s.Host.RunSeconds(0.5);
        // The view must come back exactly to rest, or small offsets would add up over a battle.
        Assert.Equal(Vector3.Zero, lens.LocalPosition);
        return furthest;
    }).ToArray();

    [Fact]
    public void A_kill_a_wrong_answer_and_the_skill_shake_the_view_ever_harder_and_only_with_the_setting_on()
    {
        var on = Shakes(true);
        var off = Shakes(false);
        string seen = string.Join(", ", Kicks.Select((k, i) => $"{k.Kick} {on[i]:0.000}/{off[i]:0.000}"));
        // With the setting off the throw must be exactly zero, not just small.
        Assert.All(off, f => Assert.Equal(0f, f));
        Assert.All(on, f => Assert.InRange(f, 0.05f, 1.2f));
        Assert.True(on[0] < on[1] && on[1] < on[2], "kill < wrong < skill: " + seen);
        // A kill that throws the view 0.1 asks for at least 0.25 from the skill.
        Assert.True(on[2] >= 2.5f * on[0], "the skill clearly above a kill: " + seen);
    }
}
