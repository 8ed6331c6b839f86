using Game.Feel;
using Game.Services;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Screens;

/// <summary>
/// A settled screen draws from what it already holds: once every path has run (a pulse, a clock's
/// tick, a score change), a frame of the game allocates no managed memory, so a long session never
/// wakes the collector mid-battle. Counted in bytes on the game's thread, not timed.
/// </summary>
public class SteadyFrameTests
{
    private static int Reports() => NativeBridge.Calls.Count(c => c.Method == "onStart");

    public static TheoryData<string> Screens => new() { "menu", "free gold cooldown", "battle", "battle's damage step", "shop", "paused", "game over" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_settled_screen_allocates_nothing_per_frame(string screen)
    {
        using var s = Session(boost: false);
        s.Host.RunSeconds(0.3);
        switch (screen)
        {
            case "free gold cooldown":
                Assert.True(s.Host.Click("Canvas/UI_Main/Buttonaddgold"));
                s.Host.RunFixedSteps(1);
                Assert.True(s.Shown("Canvas/UI_Main/Buttonaddgold2"));
                break;
            case "battle":
            case "battle's damage step":
                Assert.True(s.Host.Click("Canvas/UI_Main/start"));
                s.Host.RunSeconds(4);
                Manager.score = 1234; // past the numbers the runtime keeps as text
                break;
            case "shop":
                Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
                break;
            case "paused":
                Assert.True(s.Host.Click("Canvas/UI_Main/start"));
                s.Host.RunSeconds(4);
                Assert.True(s.Host.Click(Hud + "Button"));
                break;
            case "game over":
                s.Play();
                Manager.score = 1234;
                s.RunOutOfHealth();
                s.Host.RunSeconds(3); // until leaving is offered
                break;
        }
        // a pulse and a tick of every clock, so each path has run once
        s.Host.RunSeconds(1);
        // The screen report every 5 s of game time is a logged event (its lines and their record),
        // not a frame's own work: the counted frames begin just after one mark and end before the next.
        while (s.World.Time.TimeScale > 0 && s.World.Time.Seconds % 5 is < 0.2 or >= 0.3) s.Host.StepFrames(1);
        // the damage rises, and the reward is paid, every few seconds of play: one such step falls among the counted frames
        bool step = screen == "battle's damage step";
        if (step) Manager.m_BattleTime2 = Game.Data.GameLocalData.GetConstantValueF(Game.Data.Constant.TimeDamage) - 1;
        float damage = Manager.damage;
        int reports = Reports();
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.RunSeconds(4);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(reports, Reports());
        if (step) Assert.True(Manager.damage > damage, $"damage {damage} to {Manager.damage}");
        Assert.True(bytes == 0, $"{bytes} bytes over 200 frames on the {screen}");
    }

    [Fact]
    public void A_score_and_a_run_reached_again_in_a_later_battle_show_the_texts_made_the_first_time()
    {
        // the battle's screen is made anew for every battle: what it has shown must outlive it
        using var s = Session(boost: false);
        s.Host.RunSeconds(0.3);
        (string Score, string Run) Battle()
        {
            s.Play();
            for (int i = 0; i < StreakCounter.ShownFrom; i++)
            {
                s.Answer();
                s.Host.RunSeconds(0.45);
            }
            Manager.score = 1234;
            s.Host.RunFixedSteps(1);
            var shown = (s.Label(Hud + "time"), s.Label(Hud + "feel/streak/badge/Text"));
            Assert.True(s.Host.Click(Hud + "Button"));
            Assert.True(s.Host.Click(Hud + "stop/Button1"));
            Assert.Null(Screen);
            return shown;
        }
        var first = Battle();
        var again = Battle();
        Assert.Equal(("1234", $"{StreakCounter.ShownFrom} IN A ROW"), first);
        Assert.Same(first.Score, again.Score);
        Assert.Same(first.Run, again.Run);
    }
}
