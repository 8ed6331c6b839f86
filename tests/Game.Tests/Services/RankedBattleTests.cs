using Engine.Replays;
using Game.Battle;
using Game.Replays;
using Game.Services;
using Game.Services.Online;

namespace Game.Tests.Services;

/// <summary>
/// A battle against a configured server: its ticket asked at the start click and used when it comes
/// in the countdown, the battle unranked (and said so) when it does not, and every score kept here
/// whatever the sign-in; only a ticketed battle goes to the server.
/// </summary>
public class RankedBattleTests : IClassFixture<RankedBattleTests.ServerContent>
{
    /// <summary>The game's side of a server, answered by the test on the game's thread as the real client's answers are.</summary>
    private sealed class StandInServer : IOnlineLeaderboard
    {
        public readonly List<(string Board, Action<TicketAnswer?> Done)> Tickets = new();
        public readonly List<(string Board, string Name, Replay Replay)> Reports = new();
        public bool AnswersSignIn = true;

        public void SignIn(Action<string?> done)
        {
            if (AnswersSignIn) done("p1");
        }

        public void RequestTicket(string board, Action<TicketAnswer?> done) => Tickets.Add((board, done));

        public void Report(string board, string name, byte[] replay, Action<bool> done) => Reports.Add((board, name, ReplayFile.Read(replay).Replay!));

        public void LoadBoard(string board, string? period, Action<BoardPage?> done) => done(null);

        public void LoadDaily(Action<DailyAnswer?> done) => done(null);

        public DateTimeOffset Now => DateTimeOffset.UnixEpoch;

        public void LoadReplay(string replayHash, Action<byte[]?> done) => done(null);

        public void Pump() { }

        public void Dispose() { }
    }

    /// <summary>A copy of the shipped content whose settings name a server, made once for these tests.</summary>
    public sealed class ServerContent : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("rr-ranked-content-").FullName;

        public ServerContent()
        {
            foreach (var file in Directory.EnumerateFiles(GameSession.Content, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Folder, Path.GetRelativePath(GameSession.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var services = Path.Combine(Folder, "config", "services.json");
            File.WriteAllText(services, File.ReadAllText(services).Replace("\"server\": \"\"", "\"server\": \"http://127.0.0.1:9/\""));
        }

        public void Dispose() => Directory.Delete(Folder, true);
    }

    private readonly string _content;

    public RankedBattleTests(ServerContent content) => _content = content.Folder;

    /// <summary>A recording game whose content names a server, reached through <paramref name="server"/>.</summary>
    private GameSession Session(StandInServer server, bool ranked = true)
    {
        var s = new GameSession(seed: 3, record: true, content: _content, load: false);
        OnlineConnector.Connect = (_, _) => server;
        OnlineConnector.Ranked = ranked;
        Assert.True(s.Host.LoadScene(GameModule.ScenePath));
        s.Host.StepFrames(1);
        return s;
    }

    private static bool Unranked(GameSession s) => s.Node("Canvas/UI_Battle/unranked").ActiveSelf;

    /// <summary>A wrong answer at once, the relive refused, the panel left.</summary>
    private static void LoseAndLeave(GameSession s)
    {
        s.Host.Click("Canvas/UI_Battle/" + (BattleMgr.instance!.m_enemyobj[0].Name == "0" ? "miss" : "attack"));
        for (int i = 0; i < 100 && s.World.Root.Find("Canvas/UI_Relive") == null; i++) s.Host.StepFrames(1);
        Assert.True(s.Host.Click("Canvas/UI_Relive/pop/Button (2)"));
        s.Host.RunSeconds(3.1);
        Assert.True(s.Host.Click("Canvas/UI_Battle/gameover/leavebtn"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ticket_that_comes_in_the_countdown_ranks_the_battle_and_its_report_goes_whatever_the_sign_in(bool signedIn)
    {
        var server = new StandInServer { AnswersSignIn = signedIn };
        using var s = Session(server);
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        var (board, done) = Assert.Single(server.Tickets);
        Assert.Equal(LeaderboardConfig.BoardId, board);
        s.Host.RunSeconds(1.5);
        done(new TicketAnswer("t-1", 4242, DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddHours(1)));
        s.Host.RunSeconds(1.7);
        Assert.True(BattleMgr.instance!.isgaming);
        Assert.False(Unranked(s));
        LoseAndLeave(s);

        var (_, _, replay) = Assert.Single(server.Reports);
        Assert.Equal(("t-1", "4242"), (replay.Value(BattleReplay.TicketValue), replay.Value(BattleReplay.TicketSeedValue)));
        Assert.Equal([(LeaderboardConfig.BoardId, (long)BattleMgr.instance.score)], LocalLeaderboard.Scores.Select(x => (x.Board, x.Score)));
    }

    [Fact]
    public void Without_a_ticket_by_the_countdown_s_end_the_battle_plays_at_once_unranked_and_stays_on_this_computer()
    {
        var server = new StandInServer();
        using var s = Session(server);
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        s.Host.RunSeconds(3.2);
        Assert.True(BattleMgr.instance!.isgaming); // no wait for the server
        Assert.True(Unranked(s));
        Assert.Equal("UNRANKED", s.Node("Canvas/UI_Battle/unranked").GetComponent<Engine.UI.Text>()!.Value);
        // the ticket that comes now is too late: the battle stays as it began
        server.Tickets[0].Done(new TicketAnswer("late", 1, DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddHours(1)));
        Assert.Null(BattleReplay.TicketId);
        Assert.Contains(s.Host.Memory.Entries, e => e.Text == "the battle's ticket came after its countdown: the battle is played unranked");
        LoseAndLeave(s);

        Assert.Empty(server.Reports);
        Assert.Single(LocalLeaderboard.Scores);
        Assert.Single(Directory.GetFiles(Path.Combine(s.DataPath, ReplayLibrary.FolderName), "battle-*"));
        Assert.Contains(s.Host.Memory.Entries, e => e.Text.StartsWith("the battle was played unranked (no ticket)"));
    }

    [Fact]
    public void A_run_that_may_not_rank_asks_for_no_ticket_and_a_game_without_a_server_shows_no_word()
    {
        var server = new StandInServer();
        using (var s = Session(server, ranked: false))
        {
            Assert.True(s.Host.Click("Canvas/UI_Main/start"));
            s.Host.RunSeconds(3.2);
            Assert.Empty(server.Tickets);
            Assert.True(Unranked(s));
        }
        using var plain = new GameSession(seed: 3, record: true);
        Assert.True(plain.Host.Click("Canvas/UI_Main/start"));
        plain.Host.RunSeconds(3.2);
        Assert.False(Unranked(plain));
    }
}
