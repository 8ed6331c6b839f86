/*
 * Drives a headless copy of the game against an in-process server and compares what the menu, the
 * battle and the leaderboard panel show with what the server's store and API hold. A test starts a
 * server, gives the day a known seed or writes scores, then opens a Run, whose host moves only
 * when frames are stepped. Waiting therefore means pumping frames until a condition holds, with
 * the game's log as the failure message. The game keeps its connector, replay hooks and battle
 * manager in static members, so these tests share one xUnit collection, whose tests do not run in
 * parallel.
 */
using System.Net.Http.Json;
using Engine;
using Engine.Hosting;
using Engine.Replays;
using Engine.UI;
using Game;
using Game.Daily;
using Game.Replays;
using Game.Services;
using Game.Services.Online;
using Online;
using Server.Api;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// Today's challenge in the game, played through the headless host against the real server: the
/// menu's DAILY control, the day's battle on its ticket with the leader's ghost, the leader's battle
/// to watch, the leaderboard's tabs by period, and a game without the server.
/// </summary>
[Collection(InProcessGame.Name)]
public class DailyGameTests
{
    /// <summary>
    /// Ends in a slash so that a control's name, or a child such as "play/standing", can be
    /// appended to make a full scene path.
    /// </summary>
    private const string Bar = "Canvas/UI_Main/daily/";

    /// <summary>A game of the shipped content pointed at <paramref name="server"/>, recording, its data in a folder of its own.</summary>
    private sealed class Run : IDisposable
    {
        // a copy naming the server; the shipped content names none
        private readonly string? _content;
        private readonly string _data = Directory.CreateTempSubdirectory("rr-daily-game-").FullName;

        /// <summary>
        /// The order matters: the host needs its content and data folders first, and the connector
        /// must be in place before the scene loads, so that whatever connects during loading gets
        /// an OnlineLeaderboard on this run's data path. Connect is static, so each new Run
        /// replaces the previous one's delegate.
        /// </summary>
        public Run(Uri? server)
        {
            _content = server == null ? null : ClientTests.ContentWithServer(server);
            Host = new HeadlessHost(new HostOptions { ContentRoot = _content ?? RealBattle.Content, DataPath = _data, Seed = 3, RegisterGame = GameModule.Register, Record = true });
            OnlineConnector.Connect = (address, platform) => new OnlineLeaderboard(address, platform.DataPath, platform.Log, TimeProvider.System);
            Assert.True(Host.LoadScene(GameModule.ScenePath));
        }

        public HeadlessHost Host { get; }
        public string DataPath => _data;

        /// <summary>
        /// Steps one frame for each poll, since the game makes no progress between steps; the
        /// result is false when the condition was not met, so callers assert it.
        /// </summary>
        public Task<bool> Until(Func<bool> done) => ClientTests.PumpUntil(() => Host.StepFrames(1), done);

        /// <summary>
        /// A missing object, a missing Text component and an empty value all give "", so comparing
        /// with "" does not prove that the control exists.
        /// </summary>
        public string Text(string path) => Host.World.FindPath(path)?.GetComponent<Text>()?.Value ?? "";

        /// <summary>
        /// False also covers a missing object or one without a Button, so only a true result shows
        /// that the control is there.
        /// </summary>
        public bool Interactable(string path) => Host.World.FindPath(path)?.GetComponent<Button>() is { Interactable: true };

        public string Log => string.Join("\n", Host.Memory.Entries.Select(e => e.Text));

        /// <summary>
        /// The host goes first so that it is finished with the folders before they are deleted; the
        /// content folder is removed only when this run made its own copy.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            Directory.Delete(_data, true);
            if (_content != null) Directory.Delete(_content, true);
        }
    }

    [Fact]
    public async Task The_daily_control_plays_todays_line_against_the_leaders_ghost_then_shows_the_players_best_and_rank()
    {
        // One try a day lets a single battle take the player from "1 try left today" to a greyed
        // control.
        await using var server = await RunningServer.StartAsync(Databases.Sqlite, null, "--Leaderboard:DailyTries=1");
        var daily = (await server.Http.GetFromJsonAsync<DailyAnswer>("/v1/daily"))!;
        // today's seed is the shared battle's, so that battle can be today's leader
        Assert.Equal(RankedBattle.Seed, await server.Store.DaySeedAsync(daily.Board, RankedBattle.Seed));
        var leader = await server.SignInAsync();
        var leaderTicket = (await server.TicketAsync(leader, daily.Board)).Ticket!;
        var leaderBattle = RankedBattle.OnTicket(RankedBattle.Replay, leaderTicket.Ticket);
        var (status, verdict) = await server.SubmitAsync(leader, ReplayFile.Write(leaderBattle), daily.Board, "Leader");
        Assert.True(status == 200, verdict?.Reason);

        using var game = new Run(server.Address);
        byte[]? watched = null;
        // Reads the file the game asks to have watched, so the test can compare its bytes instead
        // of starting a playback.
        BattleReplay.WatchRequested = path => watched = File.ReadAllBytes(path);
        // Both conditions are awaited together because the standing text and the leader's control
        // need not be ready on the same frame.
        Assert.True(await game.Until(() => game.Text(Bar + "play/standing") == "1 try left today" && game.Interactable(Bar + "leader")), game.Log);
        Assert.Matches($"^{daily.Date:yyyy-MM-dd} \u00b7 (\\d+h )?\\d+m left$", game.Text(Bar + "play/when"));
        Assert.True(game.Interactable(Bar + "play"));
        // the keys' and pads' focus reaches both, as every control
        Assert.Subset(game.Host.Events.Focus.Controls().ToHashSet(), new[] { Bar + "play", Bar + "leader" }.Select(p => game.Host.World.FindPath(p)!).ToHashSet());

        // "leader" plays today's top battle
        Assert.True(game.Host.Click(Bar + "leader"));
        Assert.Equal(ReplayFile.Write(leaderBattle), watched);

        // the leader's score over their battle: when (from the start click) each change came
        var leaderAt = new List<(double At, string Text)>();
        // Seconds elapsed in the leader's battle, summed frame by frame to give a time line the
        // ghost's changes can be matched to.
        double until = 0;
        for (int f = 0, m = 0; f < leaderBattle.FrameCount; f++)
        {
            // Frame times are in ticks of 100 ns, so dividing by 1e7 gives seconds, and a frame
            // counts for at most 0.1 s: 166,667 ticks add about 0.0167, while 3,000,000 ticks add
            // 0.1 and not 0.3.
            until += Math.Min(leaderBattle.FrameTicks[f], 1_000_000) / 1e7;
            // The index m carries over between frames, so the marks are walked once and must be in
            // frame order. Marks of other values are passed over, and a score equal to the last
            // one listed adds no entry, to match how the ghost's changes are collected below.
            for (; m < leaderBattle.Marks.Count && leaderBattle.Marks[m].Frame == f; m++)
                if (leaderBattle.Marks[m].Key == (byte)BattleValue.Score && (leaderAt.Count == 0 || leaderAt[^1].Text != $"LEADER {leaderBattle.Marks[m].Value}"))
                    leaderAt.Add((until, $"LEADER {leaderBattle.Marks[m].Value}"));
        }

        // pressing DAILY plays the day's line on a ticket of today's board; the ghost follows the leader, never ahead of them
        var shown = new List<(double At, string Text)>();
        // Collects wrong lead texts instead of asserting inside the frame callback, so a failure
        // lists all the mismatches with both scores.
        var leads = new List<string>();
        double clock = 0;
        // played more slowly than the leader played
        ClientTests.PlayRanked(game.Host, Bar + "play", rate: 2.4f, frame: delta =>
        {
            clock += delta;
            // Frames before the battle screen exists, or while the ghost shows nothing, are
            // skipped, but the clock has already advanced for them.
            if (game.Host.World.FindPath("Canvas/UI_Battle/leader")?.GetComponent<LeaderGhost>()?.Showing is not { } showing) return;
            var (said, lead) = showing;
            if (shown.Count == 0 || shown[^1].Text != said) shown.Add((clock, said));
            // Cuts off the prefix to get the number: "LEADER 120" gives 120.
            int theirs = int.Parse(said["LEADER ".Length..]), ours = global::Game.Battle.BattleMgr.instance!.score;
            // With 150 against 120 the ghost must say "30 AHEAD", with 90 against 120 "30 BEHIND",
            // and with equal scores the level text.
            var expected = ours == theirs ? LeaderGhost.LevelText : ours > theirs ? $"{ours - theirs} AHEAD" : $"{theirs - ours} BEHIND";
            if (lead != expected) leads.Add($"{lead} at {ours} against {theirs}");
        });
        Assert.Empty(leads);
        Assert.True(shown.Count > 5, $"the ghost changed {shown.Count} times");
        // The player's battle may end before the leader's last change, so only as many of the
        // leader's changes as were shown are compared, in order.
        Assert.Equal(leaderAt.Take(shown.Count).Select(l => l.Text), shown.Select(s => s.Text));
        // A change may come at most 0.05 s before the leader's own time and 0.1 s after it, which
        // leaves room for frame lengths that differ between the two battles.
        for (int i = 0; i < shown.Count; i++)
            Assert.InRange(shown[i].At - leaderAt[i].At, -0.05, 0.1);

        // Single also proves that the run saved exactly one battle; the leader's battle that was
        // watched must not appear here.
        var saved = ReplayFile.ReadFile(Assert.Single(Directory.GetFiles(Path.Combine(game.DataPath, ReplayLibrary.FolderName), "battle-*"))).Replay!;
        Assert.Equal(RankedBattle.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), saved.Value(BattleReplay.TicketSeedValue));

        // the verdict on the day's board comes back to the menu as the player's best and rank today
        var me = LocalLeaderboard.LocalPlayer.Id;
        Assert.True(await game.Until(() => game.Text(Bar + "play/standing").StartsWith("best ")), game.Log);
        var own = (await server.BoardAsync(daily.Board, me)).Own!;
        // The two are the leader, submitted at the start of the test, and this player.
        Assert.Equal($"best {own.Score} \u00b7 #{own.Rank} of 2", game.Text(Bar + "play/standing"));
        Assert.Equal(global::Game.Battle.BattleMgr.instance!.score, own.Score);
        Assert.False(game.Interactable(Bar + "play")); // the day's one try is taken
        // Neither daily battle may spill over onto the ordinary board.
        Assert.Equal(0, (await server.BoardAsync(LeaderboardConfig.DefaultBoard)).Players);
    }

    [Fact]
    public async Task With_the_ghost_turned_off_a_daily_battle_shows_no_marker_and_the_last_try_taken_greys_the_control()
    {
        await using var server = await RunningServer.StartAsync(Databases.Sqlite, null, "--Leaderboard:DailyTries=1");
        var daily = (await server.Http.GetFromJsonAsync<DailyAnswer>("/v1/daily"))!;
        // Fixes the day's seed before a ticket is issued, because the shared battle can only be
        // submitted on a ticket of its own seed.
        await server.Store.DaySeedAsync(daily.Board, RankedBattle.Seed);
        var leader = await server.SignInAsync();
        var ticket = (await server.TicketAsync(leader, daily.Board)).Ticket!;
        Assert.Equal(200, (await server.SubmitAsync(leader, RankedBattle.On(ticket.Ticket), daily.Board, "Leader")).Status);

        using var game = new Run(server.Address);
        // Waits for a leader to be known, so that the absent marker later is due to the setting
        // and not to there being nobody to follow.
        Assert.True(await game.Until(() => DailyChallenge.Current.Leader != null && game.Text(Bar + "play/standing") == "1 try left today"), game.Log);
        Assert.True(game.Interactable(Bar + "play"));
        Assert.True(game.Host.Click("Canvas/UI_Main/setbtn"));
        game.Host.StepFrames(1);
        // Clicking the "on" picture switches the ghost off: the "off" object becomes active and
        // the choice is written to the settings.
        Assert.True(game.Host.Click("Canvas/UI_Main/setting/ghost/on"));
        game.Host.StepFrames(1);
        Assert.True(game.Host.World.FindPath("Canvas/UI_Main/setting/ghost/off")!.ActiveSelf);
        Assert.Equal("off", game.Host.Platform.Settings.GetString(DailyChallenge.GhostSetting));
        // A click on the panel itself closes it, which uncovers the menu for the click on the
        // daily control.
        Assert.True(game.Host.Click("Canvas/UI_Main/setting"));
        game.Host.StepFrames(1);
        Assert.False(game.Host.World.FindPath("Canvas/UI_Main/setting")!.ActiveSelf);

        Assert.True(game.Host.Click(Bar + "play"));
        game.Host.StepFrames(30);
        Assert.NotNull(game.Host.World.FindPath("Canvas/UI_Battle/leader"));
        // The leader object and its component remain in the battle; being off means that nothing
        // is showing and the marker is inactive.
        Assert.Null(game.Host.World.FindPath("Canvas/UI_Battle/leader")!.GetComponent<LeaderGhost>()!.Showing);
        Assert.False(game.Host.World.FindPath("Canvas/UI_Battle/leader/marker")!.ActiveSelf);
        // The ticket arrives asynchronously and is what uses up the try, so the battle must not be
        // left before it is there.
        Assert.True(await game.Until(() => BattleReplay.TicketId != null), game.Log);

        // the day's one try is taken: back on the menu the control says so and is greyed
        Assert.True(game.Host.Click("Canvas/UI_Battle/Button"));
        game.Host.StepFrames(1);
        Assert.True(game.Host.Click("Canvas/UI_Battle/stop/Button1"));
        Assert.True(await game.Until(() => game.Text(Bar + "play/standing") == DailyBar.NoTriesText), game.Log);
        Assert.False(game.Interactable(Bar + "play"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Without_the_server_daily_says_offline_at_once_and_the_start_plays_the_ordinary_battle(bool serverNamed)
    {
        // Both cases, a server named at this held port and no server named at all, must end in the
        // same offline menu.
        using var port = new HeldPort();
        using var game = new Run(serverNamed ? port.Address : null);
        Assert.True(await game.Until(() => game.Text(Bar + "play/when") == DailyBar.OfflineText), game.Log);
        Assert.Equal("", game.Text(Bar + "play/standing"));
        Assert.False(game.Interactable(Bar + "play"));
        Assert.False(game.Interactable(Bar + "leader"));
        Assert.DoesNotContain(game.Host.World.FindPath(Bar + "play"), game.Host.Events.Focus.Controls());

        // a click on the greyed control starts nothing; the start starts the ordinary battle
        game.Host.Click(Bar + "play");
        // The click's result is not asserted; two frames give a battle time to appear if one had
        // been started, the same wait that shows one after the real start below.
        game.Host.StepFrames(2);
        Assert.Null(game.Host.World.FindPath("Canvas/UI_Battle"));
        Assert.True(game.Host.Click("Canvas/UI_Main/start"));
        game.Host.StepFrames(2);
        Assert.NotNull(game.Host.World.FindPath("Canvas/UI_Battle"));
        Assert.Equal(LeaderboardConfig.BoardId, LocalLeaderboard.BattleBoard);
    }

    [Fact]
    public async Task The_leaderboards_tabs_show_today_this_week_and_all_time_each_with_the_players_rank_and_neighbours()
    {
        await using var server = await RunningServer.StartAsync(Databases.Sqlite);
        using var game = new Run(server.Address);
        // Waits for the 32-character player id as well as the signed-in state, because the scores
        // below are stored under that id.
        Assert.True(await game.Until(() => GameCenter.instance!.GameCenterState && LocalLeaderboard.LocalPlayer.Id.Length == 32), game.Log);
        var me = LocalLeaderboard.LocalPlayer.Id;

        // Bob's best is of last week; Cy and the player scored today
        var today = BoardPeriods.Today(TimeProvider.System);
        const string Board = LeaderboardConfig.DefaultBoard;
        // Writes a score straight into the store without a battle. The player in the game was
        // already created by signing in, so only the others are created here. The score padded to
        // 64 hex digits serves as a distinct replay hash, and Skip(1) drops the board itself,
        // which is passed separately, leaving its period boards.
        async Task Score(string player, string name, long score, DateOnly day)
        {
            if (player != me) await server.Store.CreatePlayerAsync(player, [1]);
            var hash = score.ToString("x64");
            await server.Store.RecordAsync(new VerifiedScore(Board, player, name, score, hash, [(byte)score], null, BoardPeriods.Boards(Board, day).Skip(1).ToList()));
        }
        // Eight days back falls in an earlier week whatever today's weekday is, so Bob's 300 leads
        // the all-time list but is absent from today and this week.
        await Score(1.ToString("x32"), "Bob", 300, today.AddDays(-8));
        await Score(2.ToString("x32"), "Cy", 100, today);
        await Score(me, "player01", 200, today);

        GameCenter.instance!.OpenRank();
        const string Rows = "Canvas/Leaderboard/panel/list/Viewport/Content/";
        // Opens a tab, waits for its last expected row and checks that no further row follows. The
        // result is the signed-in line, then "rank name" for each row.
        async Task<string[]> Tab(string tab, int rows)
        {
            Assert.True(game.Host.Click("Canvas/Leaderboard/" + tab));
            Assert.True(await game.Until(() => game.Host.World.FindPath(Rows + "row" + rows + "/name") != null), game.Log);
            Assert.Null(game.Host.World.FindPath(Rows + "row" + (rows + 1)));
            return [game.Text("Canvas/Leaderboard/panel/player"), .. Enumerable.Range(1, rows).Select(r => game.Text($"{Rows}row{r}/rank") + " " + game.Text($"{Rows}row{r}/name"))];
        }
        // The panel opens on all time, so three rows come before any tab is clicked.
        Assert.True(await game.Until(() => game.Host.World.FindPath(Rows + "row3/name") != null), game.Log);
        Assert.Equal("all", game.Host.World.FindPath("Canvas/Leaderboard")!.GetComponent<LeaderboardView>()!.Period);
        Assert.Equal(["Signed in as player01 - rank 1 of 2", "1 player01", "2 Cy"], await Tab("tabs/today", 2));
        Assert.Equal(["Signed in as player01 - rank 1 of 2", "1 player01", "2 Cy"], await Tab("tabs/week", 2));
        Assert.Equal(["Signed in as player01 - rank 2 of 3", "1 Bob", "2 player01", "3 Cy"], await Tab("tabs/all", 3));
        // The all-time tab was clicked last, so its marker must be on and today's must have gone
        // off again.
        Assert.True(game.Host.World.FindPath("Canvas/Leaderboard/tabs/all/chosen")!.ActiveSelf);
        Assert.False(game.Host.World.FindPath("Canvas/Leaderboard/tabs/today/chosen")!.ActiveSelf);
    }
}
