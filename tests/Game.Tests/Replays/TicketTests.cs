using Engine.Replays;
using Game.Battle;
using Game.Replays;

namespace Game.Tests.Replays;

public class TicketTests
{
    /// <summary>Clicks start in a recording game, hands over a ticket after <paramref name="after"/> seconds of the countdown, and returns the line drawn.</summary>
    private static (string Line, bool Taken) Start(GameSession s, int ticketSeed, double after = 1)
    {
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        s.Host.RunSeconds(after);
        bool taken = BattleReplay.UseTicket("t-" + ticketSeed, ticketSeed);
        s.Host.RunSeconds(3.2 - after);
        return (string.Concat(BattleMgr.instance!.m_enemyobj.Select(n => n.Name)), taken);
    }

    [Fact]
    public void A_ticket_that_comes_in_the_countdown_draws_the_line_from_its_seed_whatever_the_game_chose()
    {
        // the game keeps one game's state at a time: the sessions play one after the other
        (string, bool) Play(int gameSeed, double after)
        {
            using var s = new GameSession(seed: gameSeed, record: true);
            var started = Start(s, 424242, after);
            Assert.Equal("t-424242", BattleReplay.TicketId);
            // once play has begun a ticket comes too late: the battle stays as it began
            Assert.False(BattleReplay.UseTicket("late", 7));
            return started;
        }
        var (lineA, takenA) = Play(1, 1);
        var (lineB, takenB) = Play(2, 2.5);
        Assert.True(takenA && takenB);
        Assert.Equal(8, lineA.Length);
        Assert.Equal(lineA, lineB);
    }

    [Fact]
    public void A_ticketed_battle_keeps_its_ticket_in_the_replay_and_verifies()
    {
        using var s = new GameSession(seed: 3, record: true);
        (Replay, BattleResult)? saved = null;
        BattleReplay.Saved = (r, res) => saved = (r, res);
        Start(s, 99);
        // a wrong answer at once: the relive refused, the panel left
        s.Host.Click("Canvas/UI_Battle/" + (BattleMgr.instance!.m_enemyobj[0].Name == "0" ? "miss" : "attack"));
        for (int i = 0; i < 100 && s.Host.World.Root.Find("Canvas/UI_Relive") == null; i++) s.Host.StepFrames(1);
        Assert.True(s.Host.Click("Canvas/UI_Relive/pop/Button (2)"));
        s.Host.RunSeconds(3.1);
        Assert.True(s.Host.Click("Canvas/UI_Battle/gameover/leavebtn"));

        var (replay, _) = saved ?? throw new Xunit.Sdk.XunitException("no replay");
        Assert.Equal("t-99", replay.Value(BattleReplay.TicketValue));
        Assert.Equal("99", replay.Value(BattleReplay.TicketSeedValue));
        var verdict = ReplayVerifier.Verify(ReplayFile.Write(replay), GameSession.Content);
        Assert.True(verdict.Verified, verdict.Line);

        // the same inputs with another ticket seed draw another line: the seed is what the replay is checked with
        var values = replay.Values.Select(v => v.Key == BattleReplay.TicketSeedValue ? new KeyValuePair<string, string>(v.Key, "100") : v).ToArray();
        var other = new Replay { GameVersion = replay.GameVersion, Seed = replay.Seed, Clock = replay.Clock, Values = values, FrameTicks = replay.FrameTicks, Events = replay.Events, Marks = replay.Marks, Result = replay.Result };
        Assert.False(ReplayVerifier.Verify(ReplayFile.Write(other), GameSession.Content).Verified);
    }

    [Fact]
    public void A_battle_without_a_ticket_is_recorded_as_before()
    {
        using var s = new GameSession(seed: 4, record: true);
        var (replay, _) = Recorded.Battle(s, answers: 2);
        Assert.Null(replay.Value(BattleReplay.TicketValue));
        Assert.Null(replay.Value(BattleReplay.TicketSeedValue));
    }
}
