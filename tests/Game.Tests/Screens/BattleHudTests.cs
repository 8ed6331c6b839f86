/*
 * Plays battles through the heads-up display and checks what it shows against the state the battle
 * manager holds. Each test opens its own session, brings it to the countdown or into play, and
 * then clicks controls by their node path. Time moves only when a test runs steps, frames or
 * seconds, so labels and visibility are read after such a run. Some tests set the manager's values
 * or call the screen's methods directly, to reach a state that would take long to play to.
 */
using Engine;
using Engine.UI;
using Game.Battle;
using Game.UI;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Screens;

public class BattleHudTests
{
    [Fact]
    public void A_battle_is_played_through_the_controls_and_the_top_bar_follows_it()
    {
        using var s = Session(best: 37);
        s.StartCountdown();
        // The single step runs before the labels are read and is short enough that the countdown
        // still stands at 3.
        s.Host.RunFixedSteps(1);
        // The node named time carries the score, as the loop below shows, and not a clock.
        Assert.Equal("0", s.Label(Hud + "time"));
        Assert.Equal("best:37", s.Label(Hud + "score"));
        Assert.Equal("3", s.Label(Hud + "message"));
        Assert.NotNull(s.World.FindPath("Canvas/UI_Battle")!.GetComponent<UI_Battle>()!.m_maincam);

        s.Host.RunSeconds(3);
        // Two frames beyond the three seconds make sure that the countdown is over before play is
        // checked.
        s.Host.StepFrames(2);
        Assert.True(Manager.isgaming);
        for (int i = 1; i <= 6; i++)
        {
            s.Answer();
            s.Host.RunSeconds(0.3); // a right attack holds the line for 0.2 s
            Assert.Equal(i, Manager.score);
            Assert.Equal(i.ToString(), s.Label(Hud + "time"));
        }
        // The sliders hold fractions worked out in floating point, so they are compared to four
        // decimals.
        Assert.Equal(Manager.hpprogress, s.Node(Hud + "hp").GetComponent<Slider>()!.Value, 4);
        Assert.Equal(Manager.mpprogress, s.Node(Hud + "mp").GetComponent<Slider>()!.Value, 4);
        // The best score stays as it was when the screen opened.
        Assert.Equal("best:37", s.Label(Hud + "score"));

        s.Answer(right: false);
        s.Host.RunSeconds(0.5);
        Assert.NotNull(Offer);
    }

    [Theory]
    [InlineData(0f, false)] // exactly full
    [InlineData(1f, true)]  // one point below full
    public void The_skill_alone_is_offered_when_the_gauge_is_full(float below, bool answers)
    {
        using var s = Session();
        s.Play();
        Manager.curmp = Manager.maxMp - below;
        // The gauge was set behind the screen's back, and the controls follow it in the next step.
        // With a maximum of 5, a below of 1 leaves 4 and shows the two answers; a below of 0
        // leaves 5 and shows the skill in their place.
        s.Host.RunFixedSteps(1);
        Assert.Equal(answers, s.Shown(Hud + "attack"));
        Assert.Equal(answers, s.Shown(Hud + "miss"));
        Assert.Equal(!answers, s.Shown(Hud + "skill"));
    }

    [Fact]
    public void The_skill_clears_the_line_and_gives_the_answers_back()
    {
        using var s = Session(boost: true);
        s.StartCountdown();
        s.Host.RunFixedSteps(1);
        Assert.True(s.Shown(Hud + "skill"));
        Assert.False(s.Shown(Hud + "attack"));

        // The skill is already shown during the countdown, but the click waits until play has
        // begun.
        s.Host.RunSeconds(3.1);
        Assert.True(s.Host.Click(Hud + "skill"));
        // One use of the skill is worth four points here, where a right answer is worth one.
        Assert.Equal(4, Manager.score);
        s.Host.RunFixedSteps(1);
        Assert.False(s.Shown(Hud + "skill"));
        Assert.True(s.Shown(Hud + "attack") && s.Shown(Hud + "miss"));
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_resuming_goes_on_from_there()
    {
        using var s = Session();
        s.StartCountdown();
        s.Host.RunSeconds(1.5);
        Assert.Equal("2", s.Label(Hud + "message"));

        Assert.True(s.Host.Click(Hud + "Button"));
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(s.Shown(Hud + "stop"));
        // Frames go by but game time stands still at a time scale of 0. At 60 frames a second
        // these would be five seconds, far more than the countdown had left.
        s.Host.StepFrames(300);
        Assert.Equal("2", s.Label(Hud + "message"));
        Assert.False(Manager.isgaming);
        Assert.False(s.Host.Click(Hud + "attack")); // the menu covers the controls

        Assert.True(s.Host.Click(Hud + "stop/Button2"));
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.False(s.Shown(Hud + "stop"));
        // 1.5 s before the pause and 1.6 s after it make 3.1 s, just past the countdown. Had
        // resuming started it over, play would not have begun yet.
        s.Host.RunSeconds(1.6);
        Assert.True(Manager.isgaming);
    }

    [Fact]
    public void Pausing_in_play_stops_the_health_drain_and_the_pause_control_resumes()
    {
        using var s = Session();
        s.Play();
        Assert.True(s.Host.Click(Hud + "Button"));
        float hp = Manager.curhp;
        s.Host.StepFrames(200);
        Assert.Equal(hp, Manager.curhp);
        // The pause menu's play control covers the pause control, so the pause key also resumes.
        s.Host.Click(Hud + "Button");
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.False(s.Shown(Hud + "stop"));
        // Twelve fixed steps of 0.02 s are 0.24 s of play, enough for the drain to take some
        // health.
        s.Host.RunFixedSteps(12);
        Assert.True(Manager.curhp < hp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_from_the_pause_menu_returns_to_the_menu_without_payout(bool inPlay)
    {
        using var s = Session(coin: 50);
        string saved = s.SavedProfile();
        if (inPlay)
        {
            s.Play();
            // Gives the battle coins to lose: a payout on quitting would raise the profile above
            // its 50. The countdown case has none.
            Manager.m_coin = 9;
        }
        else
        {
            s.StartCountdown();
            s.Host.RunSeconds(1);
        }
        Assert.True(s.Host.Click(Hud + "Button"));
        Assert.True(s.Host.Click(Hud + "stop/Button1"));

        // A time scale left at 0 would freeze the menu the player returns to.
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Null(Screen);
        Assert.Null(s.World.FindPath("Canvas/UI_Battle"));
        Assert.NotNull(s.World.FindPath("Canvas/UI_Main"));
        Assert.False(Manager.isgaming);
        Assert.Empty(Manager.m_enemyobj);
        Assert.Equal(50, Profile.Coin);
        // Compares the saved profile as well as the coins in memory, so a write on quitting would
        // show too.
        Assert.Equal(saved, s.SavedProfile());

        // A countdown left behind does not start play on the menu.
        s.Host.RunSeconds(4);
        Assert.False(Manager.isgaming);
        Assert.Empty(Manager.m_enemyobj);
    }

    [Fact]
    public void Floating_messages_rise_fade_and_go_each_on_its_own()
    {
        using var s = Session();
        s.Play();
        var hud = Screen!;
        // Counts active nodes only, because the hidden template has the same name as its copies.
        int Copies() => hud.Node.Children.Count(c => c.Name == "message" && c.ActiveSelf);

        hud.ShowMessage("+1");
        // A new copy is added as the last child, so it is picked up from the end.
        var first = hud.Node.Children[^1];
        Assert.Equal("+1", first.GetComponent<Text>()!.Value);
        s.Host.RunSeconds(0.2);
        hud.ShowMessage("+1");
        Assert.Equal(2, Copies());

        s.Host.RunSeconds(0.3); // 0.5 s after the first
        Assert.True(first.LocalPosition.Y > hud.m_MessageObj!.LocalPosition.Y);
        Assert.True(first.GetComponent<Text>()!.Alpha < 1f);
        s.Host.RunSeconds(0.12); // 0.62 s
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, Copies());
        // The second message began 0.2 s after the first, so it was 0.42 s old when the first had
        // gone, and is 0.62 s old now.
        s.Host.RunSeconds(0.2);
        Assert.Equal(0, Copies());
        // The template itself stays hidden for the next countdown.
        Assert.False(hud.m_MessageObj.ActiveSelf);
    }

    [Fact]
    public void The_rank_board_puts_the_strongest_first_with_the_crown()
    {
        using var s = Session();
        s.Play();
        var hud = Screen!;
        var player = Manager.m_Player!.GetComponent<PlayerCtr>()!;
        player.m_Power = 5;
        player.m_name = "me";
        var riders = new List<Entity> { player };
        foreach (var (name, power) in new[] { ("Ann", 9), ("Bob", 9), ("Cid", 2) })
        {
            var node = s.World.CreateNode(name);
            // The check further down looks up Crown on every rider in the list, so these bare
            // nodes need the child too.
            node.CreateChild("Crown");
            node.CreateChild("baohuzhao");
            var rider = node.AddComponent<AICtr>();
            rider.m_Power = power;
            rider.m_name = name;
            riders.Add(rider);
        }
        hud.entitylist.AddRange(riders);
        hud.SetRank();

        string Slot(int i) => s.Label(Hud + "rank/rank" + i);
        string Power(int i) => s.Label(Hud + "rank/rank" + i + "/power");
        // Ann and Bob tie at 9 and may come in either order, so both are accepted in either slot.
        // The next check cuts off the "1." and "2." and makes sure that the names differ.
        Assert.Contains(Slot(1), new[] { "1.Ann", "1.Bob" });
        Assert.Contains(Slot(2), new[] { "2.Ann", "2.Bob" });
        Assert.NotEqual(Slot(1)[2..], Slot(2)[2..]);
        Assert.Equal(new[] { "9", "9", "5", "2" }, new[] { Power(1), Power(2), Power(3), Power(4) });
        Assert.Equal("3.me", Slot(3));

        // SetRank leaves the list itself in rank order, so its first entry is the leader and the
        // only one whose crown may show.
        var leader = hud.entitylist[0];
        Assert.All(hud.entitylist, r => Assert.Equal(r == leader, r.Node.Find("Crown")!.ActiveSelf));
        var white = new Color(1, 1, 1, 1);
        // The green and blue parts are 235/255 and 4/255. The player's own row is white, while the
        // leader's, a rival here, has this yellow.
        var yellow = new Color(1, 0.92156863f, 0.015686275f, 1);
        Assert.Equal(white, s.Node(Hud + "rank/rank3").GetComponent<Text>()!.Color);
        Assert.Equal(white, s.Node(Hud + "rank/rank3/power").GetComponent<Text>()!.Color);
        Assert.Equal(yellow, s.Node(Hud + "rank/rank1").GetComponent<Text>()!.Color);
    }

    [Fact]
    public void Info_markers_are_made_once_per_rider_and_stay_hidden()
    {
        using var s = Session();
        s.StartCountdown();
        var hud = Screen!;
        hud.CreateInfo(Manager.m_Player!);
        hud.CreateInfo(Manager.m_Player!);
        var pair = Assert.Single(hud.m_InfoDic).Value;
        // Two nodes make one pair; a second call that built its own markers would leave four.
        Assert.Equal(2, s.Node(Hud + "tippos").Children.Count);
        Assert.All(pair, n => Assert.False(n.ActiveSelf));
    }
}
