/*
 * Runs the game's online client against a running server, first by itself and then inside a
 * headless game. Each test works in its own temporary data folder and pumps the client until a
 * callback, a log line or the outbox count shows the result. A game restart is played by disposing
 * one client and making another on the same folder. Where the server must be absent or come and
 * go, a HeldPort supplies the address that client and server share. The game tests set static
 * hooks and read static game state, so the class belongs to a test collection, whose tests do not
 * run beside each other. PlayRanked and ContentWithServer are the helpers for playing a whole
 * battle.
 */
using Contract;
using Engine.Hosting;
using Engine.Platform;
using Game;
using Game.Services;
using Game.Services.Online;
using Online;

namespace Server.Tests;

/// <summary>The game's client against the real server: its outbox, its identity file, and a real game reporting through it.</summary>
[Collection(InProcessGame.Name)]
public class ClientTests
{
    /// <summary>Pumps the client as the game's frames do until <paramref name="done"/> holds; false after 20 seconds.</summary>
    internal static async Task<bool> PumpUntil(Action pump, Func<bool> done)
    {
        // Real time, even in tests that give the client a fake clock. The delay is the loop's
        // step, so a condition met by the first pump returns without waiting.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(20))
        {
            pump();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>
    /// Follows one report through three clients on one data folder: the first signs in, the second
    /// makes the report with the server gone, and the third finds it in the outbox and delivers it.
    /// </summary>
    [Theory, SqliteData, PostgresData]
    public async Task Reports_made_offline_wait_in_the_data_folder_and_reach_the_server_once_it_starts(string database)
    {
        var data = Directory.CreateTempSubdirectory("rr-client-").FullName;
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var port = new HeldPort();
        var address = port.Address;
        // Made apart from the servers because it must outlive the first one: the second server has
        // to know the same player and the ticket issued before the stop.
        await using var board = await TestDatabase.CreateAsync(database);
        try
        {
            // signed in, and a ticket taken at the start click, while the server was up
            byte[] report;
            string? id = null;
            // The client is disposed before the server, in reverse order of the two usings, so the
            // server is still up while the client closes.
            await using (var before = await RunningServer.StartOnAsync(board, "--urls", address.ToString()))
            using (var client = new OnlineLeaderboard(address, data, log, TimeProvider.System))
            {
                client.SignIn(i => id = i);
                Assert.True(await PumpUntil(client.Pump, () => id != null));
                // The ticket must be taken while the server runs, since the battle is only ranked
                // if the server issued its ticket. The report built on it is used after the server
                // has gone.
                report = RankedBattle.On(await before.RankedTicketAsync(new SignInAnswer(id!, "")));
            }

            // the battle ends with the server gone: its report waits
            bool? recorded = null;
            using (var client = new OnlineLeaderboard(address, data, log, TimeProvider.System))
            {
                client.SignIn(_ => { });
                client.Report("best", "Ann", report, ok => recorded = ok);
                // One second is the first wait after a failed try, so this line shows that the
                // client tried, failed and scheduled another go.
                Assert.True(await PumpUntil(client.Pump, () => memory.Entries.Any(e => e.Text.EndsWith("next try in 1 s"))));
                Assert.Equal(1, client.Waiting);
                // Null, not false: a report that still waits has no verdict, so its callback must
                // not have been called.
                Assert.Null(recorded);
            }

            // The game closed; the report is still in the outbox when it starts again and the server is up.
            await using var server = await RunningServer.StartOnAsync(board, "--urls", address.ToString());
            // This client is given no Report call. What it sends can only come from the outbox
            // that the previous client left in the data folder.
            using var again = new OnlineLeaderboard(address, data, log, TimeProvider.System);
            again.SignIn(i => id = i);
            Assert.True(await PumpUntil(again.Pump, () => again.Waiting == 0 && id != null), string.Join("\n", memory.Entries.Select(e => e.Text)));

            var page = await server.BoardAsync("best", id);
            // The expected score is worked out from the replay itself, so the server's row is
            // checked against the battle and not against something the client claimed.
            Assert.Equal(("Ann", (long)Game.Replays.BattleResult.From(RankedBattle.Replay.Result)!.Score, 1L), (page.Own!.Name, page.Own.Score, page.Own.Rank));
            BoardPage? fetched = null;
            again.LoadBoard("best", null, p => fetched = p);
            Assert.True(await PumpUntil(again.Pump, () => fetched != null));
            // The same row read in two ways, directly from the server and through the client, must
            // be equal.
            Assert.Equal(page.Own, fetched!.Own);
            byte[]? replay = null;
            again.LoadReplay(page.Own.ReplayHash, r => replay = r);
            Assert.True(await PumpUntil(again.Pump, () => replay != null));
            // The replay comes back byte for byte as it was reported, found by the hash in the
            // player's row.
            Assert.Equal(report, replay);

            // Three clients signed in on this folder, yet one identity file exists: later clients
            // reuse it instead of adding another.
            var identity = Assert.Single(Directory.GetFiles(Path.Combine(data, OnlineLeaderboard.FolderName), "identity-*.json"));
            // File modes of this kind exist only on Unix systems. There the file must be readable
            // and writable by its owner alone, and the folder open to its owner alone.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(identity));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(identity)!));
            }
            // Read from the saved file so that the real token can be searched for in the log,
            // which gathers the lines of all three clients.
            var token = System.Text.Json.JsonDocument.Parse(File.ReadAllText(identity)).RootElement.GetProperty("Token").GetString()!;
            Assert.DoesNotContain(memory.Entries, e => e.Text.Contains(token));
            Assert.Contains(memory.Entries, e => e.Text.StartsWith("the leaderboard server recorded the battle"));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The server runs on a fixed clock and the client on the system's, so the board names that
    /// come back can only follow the server's day.
    /// </summary>
    [Fact]
    public async Task Todays_challenge_counts_the_players_own_tries_and_the_boards_are_read_by_period()
    {
        var data = Directory.CreateTempSubdirectory("rr-client-daily-").FullName;
        // Four hours before midnight UTC on the last day of a year, in its ISO week 53, so the
        // challenge's end falls in the next year and the week's board has a number that few years
        // reach.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 12, 31, 20, 0, 0, TimeSpan.Zero));
        try
        {
            await using var server = await RunningServer.StartOnClockAsync(Databases.Sqlite, clock, "--Leaderboard:DailyTries=3");
            using var client = new OnlineLeaderboard(server.Address, data, new Log(), TimeProvider.System);
            // Turns a callback method into something to await. The flag is kept apart from the
            // value because null is a possible answer, and waiting for a non-null value would then
            // run into the time limit.
            async Task<T> Answer<T>(Action<Action<T?>> ask) where T : class
            {
                T? got = null;
                bool came = false;
                ask(a => (got, came) = (a, true));
                Assert.True(await PumpUntil(client.Pump, () => came));
                return got!;
            }
            // asked before the sign-in: today's challenge without the player's tries
            var before = await Answer<DailyAnswer>(client.LoadDaily);
            // The number of tries a day is known without a sign-in, but the tries left are null
            // because no player is known yet. The end is the next midnight UTC.
            Assert.Equal(new DailyAnswer("daily-2026-12-31", new DateOnly(2026, 12, 31), new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero), 3, null), before);

            string? id = null;
            client.SignIn(i => id = i);
            Assert.True(await PumpUntil(client.Pump, () => id != null));
            var ticket = await Answer<TicketAnswer>(done => client.RequestTicket(before.Board, done));
            // The first ticket of the day carries the day's seed number 0, so the challenge is
            // fixed by the server and not drawn by the client.
            Assert.Equal(await server.Store.DaySeedAsync(before.Board, 0), ticket.Seed);
            // Taking a ticket uses up a try, even with no battle reported: 3 - 1 = 2.
            Assert.Equal(2, (await Answer<DailyAnswer>(client.LoadDaily)).TriesLeft);

            // each period's board of the family, on the server's day
            var boards = new List<string>();
            // No period gives the board's own name, and "day" or "week" adds the server's day or
            // week. For the daily challenge the dated name leads to its family: "week" gives the
            // "daily" board of that week and "all" gives plain "daily".
            foreach (var (board, period) in new[] { ("best-score", "day"), ("best-score", "week"), ("best-score", (string?)null), (before.Board, "week"), (before.Board, "all") })
                boards.Add((await Answer<BoardPage>(done => client.LoadBoard(board, period, done))).Board);
            Assert.Equal(["best-score@2026-12-31", "best-score@2026-W53", "best-score", "daily@2026-W53", "daily"], boards);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The same report is sent again while its first check is still running. It must be neither
    /// judged twice nor refused, and the player must hear the first verdict.
    /// </summary>
    [Theory, SqliteData, PostgresData]
    public async Task A_report_whose_game_closed_while_it_was_checked_is_told_its_first_answer_when_sent_again(string database)
    {
        var data = Directory.CreateTempSubdirectory("rr-client-").FullName;
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        // A real verifier with one worker process, wrapped so that the test decides when the check
        // may end. It is declared before the server, so it is disposed after it.
        using var workers = new Server.Verification.ProcessReplayVerifier(RealBattle.Content, new ServerOptions { Workers = 1 });
        var held = new HeldVerifier(workers);
        // Keeps the wait between tries to a second, so the retries on the real clock fit into
        // PumpUntil's 20 seconds.
        await using var server = await RunningServer.StartAsync(database, held, "--Leaderboard:RetrySeconds=1");
        try
        {
            string? id = null;
            using (var client = new OnlineLeaderboard(server.Address, data, log, TimeProvider.System))
            {
                client.SignIn(i => id = i);
                Assert.True(await PumpUntil(client.Pump, () => id != null));
                client.Report("best", "Ann", RankedBattle.On(await server.RankedTicketAsync(new SignInAnswer(id!, ""))), _ => { });
                // The client may only close once the check has begun. Closing earlier could leave
                // the report unsent, and the second client would then simply send it for the first
                // time.
                await held.Started.Task.WaitAsync(TimeSpan.FromSeconds(20));
            }

            // The game closed while its battle was checked, and starts again before the check ends: the report is sent
            // again, told to come back for the answer, and kept.
            using var again = new OnlineLeaderboard(server.Address, data, log, TimeProvider.System);
            again.SignIn(_ => { });
            Assert.True(await PumpUntil(again.Pump, () => memory.Entries.Any(e => e.Text.Contains("this battle is being checked since it was first sent"))),
                string.Join("\n", memory.Entries.Select(e => e.Text)));
            // "Being checked" is not a verdict, so the report must stay in the outbox and come
            // back for one.
            Assert.Equal(1, again.Waiting);

            // the first check ends, recording the battle; the next try is told so, and the report leaves the outbox
            // (it leaves on the client's own thread, before the game's pump hears the answer: both are waited for)
            held.Release.SetResult();
            // Looks at both ends of the line: the start gives the verdict, and the ending shows
            // that it is the first sending's result and not a second recording.
            bool Told() => memory.Entries.Any(e => e.Text.StartsWith("the leaderboard server recorded the battle") && e.Text.EndsWith(", rank 1 (recorded when it was first sent)"));
            Assert.True(await PumpUntil(again.Pump, () => again.Waiting == 0 && Told()), string.Join("\n", memory.Entries.Select(e => e.Text)));
            Assert.DoesNotContain(memory.Entries, e => e.Text.Contains("refused"));
            // However often the report was sent, the server stored a single submission.
            Assert.Equal(1, (await server.Store.CountsAsync()).Submissions);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public async Task Without_the_server_todays_challenge_answers_none_through_the_pump_and_says_why_once()
    {
        var data = Directory.CreateTempSubdirectory("rr-client-daily-off-").FullName;
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        try
        {
            // Gives an address at which no server is started.
            using var port = new HeldPort();
            using var client = new OnlineLeaderboard(port.Address, data, log, TimeProvider.System);
            bool came = false;
            // Starts as a real object so that the null checked below must have come from the
            // callback.
            DailyAnswer? daily = new("not yet", default, default, null, null);
            client.LoadDaily(d => (daily, came) = (d, true));
            Assert.False(came); // the answer comes on the game's thread, from the pump, never in the call
            Assert.True(await PumpUntil(client.Pump, () => came));
            Assert.Null(daily);
            // Single also proves that the failure is logged once, although PumpUntil may have
            // pumped many times.
            Assert.Contains("the daily challenge could not be fetched", Assert.Single(memory.Entries).Text);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The size is checked inside the Report call itself: the callback has heard false and the log
    /// has its line without any pump.
    /// </summary>
    [Fact]
    public void A_report_whose_replay_is_larger_than_any_replay_may_be_is_neither_kept_nor_sent()
    {
        var data = Directory.CreateTempSubdirectory("rr-client-large-").FullName;
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        try
        {
            bool? recorded = null;
            using var port = new HeldPort();
            using var client = new OnlineLeaderboard(port.Address, data, log, TimeProvider.System);
            // One byte over the limit, the smallest size that must be turned away.
            client.Report("best", "Ann", new byte[Engine.Replays.ReplayFile.MaxBytes + 1], ok => recorded = ok);
            Assert.Equal((false, 0), (recorded, client.Waiting));
            Assert.Contains("the leaderboard report is not sent", Assert.Single(memory.Entries).Text);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// With no server the wait doubles after each failed try: 1, 2, 4, then 8 seconds. The fake
    /// clock ends each wait exactly, and the log lines tell how many tries were made.
    /// </summary>
    [Fact]
    public async Task A_game_left_open_while_the_server_is_down_waits_ever_longer_between_tries_and_sends_once_it_is_up()
    {
        var data = Directory.CreateTempSubdirectory("rr-client-backoff-").FullName;
        using var port = new HeldPort();
        var address = port.Address;
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        // Picks the seconds out of the retry lines, in order. Its length is thus the number of
        // failed tries that set a new wait, which is what the test waits on.
        string[] Waits() => memory.Entries.Select(e => System.Text.RegularExpressions.Regex.Match(e.Text, @"next try in (\d+) s$"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToArray();
        try
        {
            using var client = new OnlineLeaderboard(address, data, log, clock);
            string? signedIn = "not yet";
            client.SignIn(id => signedIn = id);
            // Both must come: the callback hears null for the failed sign-in, replacing the
            // starting text, and the first wait is logged.
            Assert.True(await PumpUntil(client.Pump, () => signedIn == null && Waits().Length == 1));
            Assert.Equal(["1"], Waits());

            // nothing is tried before the wait is over
            clock.Advance(TimeSpan.FromSeconds(0.9));
            // 0.9 of the first second has passed. The real delay gives a try made too early time
            // to fail and log a second line.
            await Task.Delay(300);
            client.Pump();
            Assert.Single(Waits());
            // 0.9 + 0.1 reaches the full second, so the second try is due now.
            clock.Advance(TimeSpan.FromSeconds(0.1));
            Assert.True(await PumpUntil(client.Pump, () => Waits().Length == 2));
            clock.Advance(TimeSpan.FromSeconds(2));
            Assert.True(await PumpUntil(client.Pump, () => Waits().Length == 3));
            Assert.Equal(["1", "2", "4"], Waits());

            // a new report (of a battle played with no ticket) is tried at once, and the wait goes on growing
            bool? recorded = null;
            // The clock is not moved here, so the 4 second wait is still running and the fourth
            // line can only come from the new report. This holds for waits the client set itself;
            // one asked for by the server is not cut short.
            client.Report("best", "Ann", RealBattle.Bytes, ok => recorded = ok);
            Assert.True(await PumpUntil(client.Pump, () => Waits().Length == 4));
            Assert.Equal(("8", 1), (Waits()[^1], client.Waiting));

            // Starts on the address the client has been trying all along, so nothing has to be
            // changed in the client.
            await using var server = await RunningServer.StartAsync(Databases.Sqlite, null, "--urls", address.ToString());
            clock.Advance(TimeSpan.FromSeconds(8));
            Assert.True(await PumpUntil(client.Pump, () => recorded != null), string.Join("\n", memory.Entries.Select(e => e.Text)));
            // refused as unranked: dropped with one line, and never sent again
            Assert.Equal((false, 0), (recorded, client.Waiting));
            Assert.Single(memory.Entries, e => e.Text.StartsWith("the leaderboard server rejected the battle (422): the battle has no ticket") && e.Text.EndsWith("; the report is dropped"));
            // Far longer than the 8 second wait. A report still in hand would be tried again in
            // this time, so a count that stays at 4, together with the empty outbox, shows that it
            // is gone.
            clock.Advance(TimeSpan.FromMinutes(2));
            await Task.Delay(300);
            client.Pump();
            Assert.Equal(4, Waits().Length);
            Assert.Empty((await server.BoardAsync("best")).Top);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The data folder holds an identity from a server whose players are gone. The client must
    /// notice, take a new identity and still get a verdict on the waiting report.
    /// </summary>
    [Fact]
    public async Task A_player_the_server_no_longer_knows_signs_in_anew_and_the_report_is_still_judged()
    {
        var data = Directory.CreateTempSubdirectory("rr-client-anew-").FullName;
        using var port = new HeldPort();
        var address = port.Address;
        try
        {
            string? first = null;
            // This block only leaves a saved identity in the folder; the client closes first, then
            // the server.
            await using (var before = await RunningServer.StartAsync(Databases.Sqlite, null, "--urls", address.ToString()))
            using (var client = new OnlineLeaderboard(address, data, new Log(), TimeProvider.System))
            {
                client.SignIn(id => first = id);
                Assert.True(await PumpUntil(client.Pump, () => first != null));
            }
            // a server started anew, on an empty board
            await using var server = await RunningServer.StartAsync(Databases.Sqlite, null, "--urls", address.ToString());
            using var again = new OnlineLeaderboard(address, data, new Log(), TimeProvider.System);
            string? id = null;
            bool? recorded = null;
            again.SignIn(i => id = i);
            again.Report("best", "Ann", RealBattle.Bytes, ok => recorded = ok);
            Assert.True(await PumpUntil(again.Pump, () => recorded != null));
            Assert.Equal(first, id); // the saved identity signs in at once
            // judged under the new identity (a battle of no ticket of this server: refused, and dropped)
            Assert.Equal((false, 0), (recorded, again.Waiting));
            // The new server started with no players, so the one counted here is the player made
            // by signing in anew.
            Assert.Equal(1, (await server.Store.CountsAsync()).Players);
            var identity = Assert.Single(Directory.GetFiles(Path.Combine(data, OnlineLeaderboard.FolderName), "identity-*.json"));
            // One file with a different id: the new identity took the place of the old one.
            Assert.NotEqual(first, System.Text.Json.JsonDocument.Parse(File.ReadAllText(identity)).RootElement.GetProperty("PlayerId").GetString());
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Takes the whole way through the game: sign-in, ranked battle, report, verdict, the board's
    /// screen and the replay behind its row.
    /// </summary>
    [Theory, SqliteData]
    public async Task A_recorded_game_reports_its_battle_through_the_game_center_and_hears_the_verdict(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var content = ContentWithServer(server.Address);
        var data = Directory.CreateTempSubdirectory("rr-client-game-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = data, Seed = 3, RegisterGame = GameModule.Register, Record = true });
            // A static hook, set before the scene is loaded so that the game's own code makes its
            // client through it when it connects.
            OnlineConnector.Connect = (address, platform) => new OnlineLeaderboard(address, platform.DataPath, platform.Log, TimeProvider.System);
            Assert.True(host.LoadScene(GameModule.ScenePath));
            host.StepFrames(1);
            // The game pumps its client from its frames, so stepping one frame takes the place of
            // the pump here.
            Assert.True(await PumpUntil(() => host.StepFrames(1), () => GameCenter.instance!.GameCenterState));
            var playerId = LocalLeaderboard.LocalPlayer.Id;
            // 32 hex digits are an id given by the server; without one the player's id would start
            // with "local-", as the offline test below shows.
            Assert.Matches("^[0-9a-f]{32}$", playerId);

            PlayRanked(host);
            const string Verdict = "*** HandleScoreReported: success = True";
            Assert.True(await PumpUntil(() => host.StepFrames(1), () => host.Memory.Entries.Any(e => e.Text == Verdict)),
                string.Join("\n", host.Memory.Entries.Select(e => e.Text)));

            var page = await server.BoardAsync(LeaderboardConfig.DefaultBoard, playerId);
            Assert.Equal(("player01", 1L), (page.Own!.Name, page.Own.Rank));
            Assert.Equal(Game.Battle.BattleMgr.instance!.score, page.Own.Score);

            // The board's screen asks the server, shows the player's row, and plays its replay on a click.
            byte[]? watched = null;
            // Replaces what the game does on a request to watch. The bytes are read inside the
            // call, while the file at that path is there to read.
            Game.Replays.BattleReplay.WatchRequested = path => watched = File.ReadAllBytes(path);
            GameCenter.instance!.OpenRank();
            const string Row = "Canvas/Leaderboard/panel/list/Viewport/Content/row1/";
            // No frame has run since OpenRank, so the server's answer cannot have reached the
            // screen and the loading text must still show.
            Assert.Equal(LeaderboardView.LoadingText, host.World.Root.Find("Canvas/Leaderboard/panel/empty")!.GetComponent<Engine.UI.Text>()!.Value);
            Assert.True(await PumpUntil(() => host.StepFrames(1), () => host.World.Root.Find(Row + "name") != null));
            string TextAt(string path) => host.World.Root.Find(Row + path)!.GetComponent<Engine.UI.Text>()!.Value;
            // The row's four texts in column order; the third joins the mark of the player's own
            // row with the mark that its replay can be watched.
            Assert.Equal(["1", "player01", LeaderboardView.OwnMark + " - " + LeaderboardView.WatchMark, page.Own.Score.ToString()],
                new[] { "rank", "name", "board", "score" }.Select(TextAt));
            Assert.False(host.World.Root.Find("Canvas/Leaderboard/panel/empty")!.ActiveSelf);
            Assert.Equal("Signed in as player01 - rank 1 of 1", host.World.Root.Find("Canvas/Leaderboard/panel/player")!.GetComponent<Engine.UI.Text>()!.Value);
            Assert.Contains(host.World.Root.Find(Row.TrimEnd('/')), host.Events.Focus.Controls()); // the keys reach it too
            // Row ends with a slash for building the paths of its children, so the slash is cut
            // off to click the row itself.
            Assert.True(host.Click(Row.TrimEnd('/')));
            Assert.True(await PumpUntil(() => host.StepFrames(1), () => watched != null));
            Assert.Equal(await server.Http.GetByteArrayAsync("/v1/replays/" + page.Own.ReplayHash), watched);
        }
        finally
        {
            // The host is disposed when the try block ends, before this runs, so the game has let
            // go of both folders.
            Directory.Delete(data, true);
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// The counterpart of the ranked game: with no server the game signs in locally, and the score
    /// must reach the local board without entering the outbox.
    /// </summary>
    [Fact]
    public async Task A_game_whose_server_is_out_of_reach_plays_on_unranked_keeps_its_score_here_and_shows_its_own_board()
    {
        using var port = new HeldPort();
        var content = ContentWithServer(port.Address);
        var data = Directory.CreateTempSubdirectory("rr-client-offline-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = data, Seed = 3, RegisterGame = GameModule.Register, Record = true });
            OnlineConnector.Connect = (address, platform) => new OnlineLeaderboard(address, platform.DataPath, platform.Log, TimeProvider.System);
            Assert.True(host.LoadScene(GameModule.ScenePath));
            // The sign-in state becomes true without a server as well, so the game does not hang
            // on it; the "local-" id checked next tells the two cases apart.
            Assert.True(await PumpUntil(() => host.StepFrames(1), () => GameCenter.instance!.GameCenterState));
            Assert.StartsWith("local-", LocalLeaderboard.LocalPlayer.Id);

            // PlayRanked cannot be used here, because it fails when no ticket comes.
            RealBattle.PlayThrough(host);
            var score = Game.Battle.BattleMgr.instance!.score;
            // no ticket could be had: the battle was unranked, so it stays here and is never sent
            Assert.Contains(host.Memory.Entries, e => e.Text.StartsWith("the battle was played unranked (no ticket)"));
            Assert.Contains(host.Memory.Entries, e => e.Text == "*** HandleScoreReported: success = True");
            // Zero waiting shows that the unranked battle was never queued. It would otherwise be
            // sent once a server came up, only to be rejected for having no ticket.
            Assert.Equal(0, ((OnlineLeaderboard)LocalLeaderboard.Online!).Waiting);
            // The recorded battle itself is still kept, as a single file in the replay folder.
            Assert.Single(Directory.GetFiles(Path.Combine(data, Game.Replays.ReplayLibrary.FolderName), "battle-*"));

            GameCenter.instance!.OpenRank();
            const string Row = "Canvas/Leaderboard/panel/list/Viewport/Content/row1/";
            Assert.True(await PumpUntil(() => host.StepFrames(1), () => host.World.Root.Find(Row + "score") != null));
            Assert.Equal(score.ToString(), host.World.Root.Find(Row + "score")!.GetComponent<Engine.UI.Text>()!.Value);
            Assert.False(host.World.Root.Find("Canvas/Leaderboard/panel/empty")!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// A battle as a window plays it (frames of a sixtieth of a second with a millisecond of jitter,
    /// the autoplayer clicking the controls), from the start click to the game-over panel's leave control; its countdown lasts
    /// as long as the ticket takes to come, for this game's frames run faster than real time. The battle
    /// starts with a click on <paramref name="control"/>; <paramref name="frame"/> hears each frame's length after it ran;
    /// <paramref name="rate"/> is the autoplayer's answers a second.
    /// </summary>
    internal static void PlayRanked(HeadlessHost host, string control = "Canvas/UI_Main/start", Action<double>? frame = null, float rate = 3.2f)
    {
        // The autoplayer and the jitter both use fixed seeds, so their choices and the frame
        // lengths come out in the same order on each run.
        host.World.Find("BattleMgr")!.AddComponent(new Game.Battle.AutoPlayer { rate = rate, mistakes = 0.04f, seed = 7, clicks = true });
        var jitter = new Random(7);
        // NextDouble lies in 0 to 1, so the jitter is -0.001 to +0.001 s and a frame lasts about
        // 15.7 to 17.7 ms.
        double Delta() => 1 / 60.0 + (jitter.NextDouble() - 0.5) * 0.002;
        host.Events.QueueClick(Engine.UI.EventSystem.CentreOf(host.World.FindPath(control)!)!.Value);
        // Kept in a variable because each call to Delta draws a new number, and the callback must
        // hear the length the frame really had.
        var first = Delta();
        host.Frame(first);
        frame?.Invoke(first);
        // Waits in real time and pumps only the leaderboard, with no frames. Game time stands
        // still, so the countdown cannot run out before the ticket comes.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); Game.Replays.BattleReplay.TicketId == null && waited.Elapsed.TotalSeconds < 10; Thread.Sleep(10))
            LocalLeaderboard.Pump();
        Assert.NotNull(Game.Replays.BattleReplay.TicketId);
        // The cap is 60 * 60 * 20 = 72,000 frames, about 20 minutes of game time, so a battle that
        // never ends cannot hang the run.
        for (int n = 0; Game.Replays.BattleReplay.InBattle && n < 60 * 60 * 20; n++)
        {
            // Looked up again on each frame, since the control can be clicked only once the
            // game-over panel is active. The click is queued before the frame that handles it.
            if (host.World.FindPath("Canvas/UI_Battle/gameover/leavebtn") is { ActiveInHierarchy: true } leave)
                host.Events.QueueClick(Engine.UI.EventSystem.CentreOf(leave)!.Value);
            var delta = Delta();
            host.Frame(delta);
            frame?.Invoke(delta);
        }
    }

    /// <summary>A copy of the game's content whose service settings name <paramref name="server"/>.</summary>
    internal static string ContentWithServer(Uri server)
    {
        // The caller owns this folder and has to delete it. Working on a copy keeps the server's
        // address out of the content that other tests share.
        var copy = Directory.CreateTempSubdirectory("rr-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(RealBattle.Content, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the folder tree as it was, subfolders
            // included.
            var target = Path.Combine(copy, Path.GetRelativePath(RealBattle.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var services = Path.Combine(copy, "config", "services.json");
        // A plain text replacement that needs the empty setting written exactly so, with one space
        // after the colon. If the file is laid out differently nothing is replaced, no error is
        // raised, and the game starts without this server.
        File.WriteAllText(services, File.ReadAllText(services).Replace("\"server\": \"\"", $"\"server\": \"{server}\""));
        return copy;
    }
}
