using Engine.Replays;
using Game.Daily;
using Game.Services.Online;
using Game.Tests.Replays;
using Game.Tests.Services;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Screens;

/// <summary>
/// Today's challenge keeps the menu and the battle light: once its answers are in and the leader's
/// ghost has settled, a frame allocates no managed memory, as every settled screen does.
/// </summary>
public class DailyFrameTests(RankedBattleTests.ServerContent content) : IClassFixture<RankedBattleTests.ServerContent>
{
    /// <summary>Today's challenge as a server answers it, at once on the game's thread, with a leader whose battle was played here.</summary>
    private sealed class TodaysServer(byte[] leader) : IOnlineLeaderboard
    {
        private static readonly DateOnly Day = new(2027, 1, 1);

        public DateTimeOffset Now => new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public void SignIn(Action<string?> done) => done("p1");

        public void RequestTicket(string board, Action<TicketAnswer?> done) => done(null);

        public void Report(string board, string name, byte[] replay, Action<bool> done) { }

        public void LoadBoard(string board, string? period, Action<BoardPage?> done) =>
            done(new BoardPage(board, 1, [new BoardEntry(1, "p0", "Ace", 40, "leader")], null, []));

        public void LoadDaily(Action<DailyAnswer?> done) =>
            done(new DailyAnswer("daily-2027-01-01", Day, new DateTimeOffset(Day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero), null, null));

        public void LoadReplay(string replayHash, Action<byte[]?> done) => done(leader);

        public void Pump() { }

        public void Dispose() { }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("battle")]
    public void A_settled_frame_allocates_nothing_with_todays_challenge_on_the_menu_or_its_ghost_in_battle(string screen)
    {
        byte[] leader;
        using (var recording = new GameSession(seed: 5, record: true))
            leader = ReplayFile.Write(Recorded.Battle(recording, answers: 2).Replay);

        using var s = new GameSession(seed: 3, record: true, content: content.Folder, load: false);
        OnlineConnector.Connect = (_, _) => new TodaysServer(leader);
        Assert.True(s.Host.LoadScene(GameModule.ScenePath));
        s.Host.RunSeconds(0.5);
        Assert.Equal("2027-01-01 \u00b7 12h 0m left", s.Node("Canvas/UI_Main/daily/play/when").GetComponent<Engine.UI.Text>()!.Value);
        var ghost = LeaderMarks.Of(ReplayFile.Read(leader).Replay)!;
        if (screen == "battle")
        {
            Assert.True(s.Host.Click("Canvas/UI_Main/daily/play"));
            // past the leader's last change of score: the ghost stands at their final
            s.Host.RunSeconds(ghost.LastChange + 0.5);
            Assert.Equal("LEADER " + ghost.Final, s.Node("Canvas/UI_Battle/leader").GetComponent<LeaderGhost>()!.Showing?.Leader);
            Manager.score = 1234;
        }
        s.Host.RunSeconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.RunSeconds(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 100 frames on the {screen}");
    }
}
