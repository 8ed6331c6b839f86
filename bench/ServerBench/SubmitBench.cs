using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Contract;
using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Microsoft.Extensions.DependencyInjection;
using Server;
using Server.Players;
using Server.Storage;
using Server.Tests;
using Server.Verification;

namespace ServerBench;

/// <summary>
/// Sustained verified submissions: distinct real battles recorded first, then sent by many players
/// at once to the loopback server, whose verification queue stays bounded; a submission turned
/// away as busy is sent again shortly, as the game's client does. Each recorded one was replayed
/// in a worker process. Beside it, in the same run, the two ceilings it cannot pass: the workers
/// checking the same battles with no server in front, and the store running the same statements
/// with no server in front (a bare loop on SQLite, pgbench on PostgreSQL).
/// </summary>
public static class SubmitBench
{
    public static async Task Run(int battles, int clients, int queue)
    {
        var clock = Stopwatch.StartNew();
        // each battle is played on a ticket of seed i; a server's run puts it on a ticket of its own of that seed
        var battlesPlayed = Enumerable.Range(1, battles).Select(i => RankedBattle.Record("ticket", i, player: i, mistakes: 0.04f + i % 12 * 0.02f)).ToArray();
        var replays = battlesPlayed.Select(ReplayFile.Write).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.record {clock.Elapsed.TotalSeconds:0.0} s for {battles} battles, {replays.Average(r => r.Length):0} bytes each"));

        // One verification in this process, as a worker runs it: the game's scene is built anew for each battle, its templates read only once.
        for (int i = 0; i < 5; i++) ReplayVerifier.Verify(replays[i], RealBattle.Content);
        clock.Restart();
        int alone = Math.Min(40, replays.Length);
        for (int i = 0; i < alone; i++)
            if (!ReplayVerifier.Verify(replays[i], RealBattle.Content).Verified) throw new InvalidOperationException("a recorded battle did not verify");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.verify_one {clock.Elapsed.TotalMilliseconds / alone:0.0} ms per battle in one process"));
        // Each ceiling is measured just before the submissions it bounds, so that all three see the machine alike.
        foreach (var kind in Databases.PostgresAdmin == null ? [Databases.Sqlite] : new[] { Databases.Sqlite, Databases.Postgres })
        {
            double workers = await WorkersCeiling(replays);
            double store = kind == Databases.Sqlite ? await SqliteCeiling(replays, clients) : await PgbenchCeiling(clients);
            double verified = await Submit(kind, battlesPlayed, clients, queue);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"submit.{kind}.share {100 * verified / Math.Min(workers, store):0} % of the lower ceiling (workers {workers:0}, store {store:0} per s)"));
        }
    }

    /// <summary>The server's own workers checking every battle, as many at once as there are workers, with nothing in front of them.</summary>
    private static async Task<double> WorkersCeiling(byte[][] replays)
    {
        var options = new ServerOptions();
        using var verifier = new ProcessReplayVerifier(RealBattle.Content, options);
        // each worker's first check waits for it to be warm
        await Task.WhenAll(Enumerable.Range(0, options.WorkerCount).Select(i => verifier.VerifyAsync(replays[i], CancellationToken.None)));
        int next = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, options.WorkerCount).Select(_ => Task.Run(async () =>
        {
            int mine;
            while ((mine = Interlocked.Increment(ref next) - 1) < replays.Length)
                if ((await verifier.VerifyAsync(replays[mine], CancellationToken.None)).Kind != VerdictKind.Verified)
                    throw new InvalidOperationException("a recorded battle did not verify in a worker");
        })));
        double rate = replays.Length / clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.ceiling.workers {rate:0.0} checks per s ({options.WorkerCount} workers, no server)"));
        return rate;
    }

    /// <summary>What the server asks of the store for one verified submission, in a bare loop: the token, the record, the rank.</summary>
    private static async Task<double> SqliteCeiling(byte[][] replays, int clients)
    {
        await using var db = await TestDatabase.CreateAsync(Databases.Sqlite);
        await using var store = await db.OpenStoreAsync();
        var players = new List<string>();
        for (int i = 0; i < clients; i++)
        {
            var (id, token) = PlayerTokens.NewPlayer();
            await store.CreatePlayerAsync(id, PlayerTokens.Hash(token));
            players.Add(id);
        }
        var scores = replays.Select(r => (Replay: ReplayFile.Read(r).Replay!, Bytes: r)).Select(r =>
            (Score: (long)BattleResult.From(r.Replay.Result)!.Score, Hash: BattleHash.Of(r.Replay), r.Bytes)).ToArray();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < scores.Length; i++)
        {
            var player = players[i % players.Count];
            await store.TokenHashAsync(player);
            await store.RecordAsync(new VerifiedScore("best", player, "bench", scores[i].Score, scores[i].Hash, scores[i].Bytes));
            await store.EntryAsync("best", player);
        }
        double rate = scores.Length / clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.ceiling.sqlite {rate:0.0} per s (the store's statements in a bare loop)"));
        return rate;
    }

    /// <summary>The same statements run by pgbench, prepared as the server prepares them, as many clients at once as the server gets, over a board its players are on.</summary>
    private static async Task<double> PgbenchCeiling(int clients)
    {
        await using var db = await TestDatabase.CreateAsync(Databases.Postgres);
        await using (var store = await db.OpenStoreAsync())
            await store.ImportAsync("best", Enumerable.Range(1, 10_000).Select(i => new ImportedScore(i.ToString("x32"), "bench", i % 300)));
        var script = Path.GetTempFileName();
        try
        {
            await File.WriteAllTextAsync(script, PgbenchScript);
            var pg = new Npgsql.NpgsqlConnectionStringBuilder(db.Setting[(db.Setting.IndexOf('=') + 1)..]);
            var start = new ProcessStartInfo("pgbench") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "-n", "-M", "prepared", "-T", "8", "-c", clients.ToString(CultureInfo.InvariantCulture),
                "-j", Math.Min(clients, 8).ToString(CultureInfo.InvariantCulture), "-D", "players=10000", "-f", script,
                "-h", pg.Host!, "-U", pg.Username!, pg.Database! })
                start.ArgumentList.Add(arg);
            using var run = Process.Start(start)!;
            var output = await run.StandardOutput.ReadToEndAsync();
            var errors = await run.StandardError.ReadToEndAsync();
            await run.WaitForExitAsync();
            var tps = output.Split('\n').FirstOrDefault(l => l.StartsWith("tps = ", StringComparison.Ordinal))
                ?? throw new InvalidOperationException("pgbench gave no rate: " + errors);
            double rate = double.Parse(tps.Split(' ')[2], CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.ceiling.postgres {rate:0.0} per s (the store's statements in pgbench, {clients} clients)"));
            return rate;
        }
        finally { File.Delete(script); }
    }

    /// <summary>
    /// One verified submission as the store sees it, on its longest path (a player's better score):
    /// the token read, the record's transaction, then the player's entry and rank.
    /// </summary>
    private const string PgbenchScript = """
        \set p random(1, :players)
        \set h random(1, 9000000000000000)
        \set s random(300, 400)
        SELECT token_hash FROM players WHERE id = lpad(to_hex(:p::bigint), 32, '0');
        BEGIN;
        SELECT id FROM players WHERE id = lpad(to_hex(:p::bigint), 32, '0') FOR UPDATE;
        INSERT INTO submissions (hash, player_id, board, score, recorded_at) VALUES (:h::text, lpad(to_hex(:p::bigint), 32, '0'), 'best', :s, 0) ON CONFLICT (hash) DO NOTHING;
        UPDATE players SET name = 'bench' WHERE id = lpad(to_hex(:p::bigint), 32, '0');
        SELECT score, replay_hash FROM scores WHERE board = 'best' AND player_id = lpad(to_hex(:p::bigint), 32, '0');
        INSERT INTO replays (hash, data) VALUES (:h::text, decode(repeat('ab', 400), 'hex')) ON CONFLICT (hash) DO NOTHING;
        UPDATE scores SET score = :s, replay_hash = :h::text, recorded_at = 0 WHERE board = 'best' AND player_id = lpad(to_hex(:p::bigint), 32, '0');
        UPDATE score_counts SET players = players - 1 WHERE board = 'best' AND score = :s::bigint - 1;
        DELETE FROM replays WHERE hash = (:h::bigint - 1)::text AND NOT EXISTS (SELECT 1 FROM scores WHERE replay_hash = (:h::bigint - 1)::text);
        INSERT INTO score_counts (board, score, players) VALUES ('best', :s, 1) ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + 1;
        COMMIT;
        SELECT s.player_id, p.name, s.score, s.replay_hash FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = 'best' AND s.player_id = lpad(to_hex(:p::bigint), 32, '0');
        SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = 'best' AND score > :s;
        """;

    /// <summary>
    /// Every battle sent to a server over a fresh store of <paramref name="kind"/>, each on a ticket issued before the clock
    /// starts to the player who sends it (player p sends battles p, p + clients, ...); how many were recorded a second.
    /// </summary>
    private static async Task<double> Submit(string kind, Replay[] battles, int clients, int queue)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", db.Setting, "--Logging:LogLevel:Default=Warning",
            "--Leaderboard:SubmitsPerAddressPerMinute=100000000", "--Leaderboard:SignInsPerAddressPerMinute=100000000", "--Leaderboard:SubmitsPerPlayerPerMinute=100000", "--Leaderboard:QueueLength=" + queue]);
        await ServerApp.StartAsync(app);
        var options = app.Services.GetService(typeof(ServerOptions)) as ServerOptions;
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()), Timeout = TimeSpan.FromMinutes(5) };

        var players = new List<SignInAnswer>();
        for (int i = 0; i < clients; i++)
        {
            using var answer = await http.PostAsync("/v1/players", null);
            players.Add((await answer.Content.ReadFromJsonAsync<SignInAnswer>())!);
        }
        var store = app.Services.GetRequiredService<IScoreStore>();
        var replays = new byte[battles.Length][];
        for (int i = 0; i < battles.Length; i++)
        {
            var ticket = await store.IssueTicketAsync("best", players[i % clients].PlayerId, int.Parse(battles[i].Value(BattleReplay.TicketSeedValue)!, CultureInfo.InvariantCulture), TimeSpan.FromHours(1));
            replays[i] = ReplayFile.Write(RankedBattle.OnTicket(battles[i], ticket.Id));
        }
        // the workers' first checks wait for them to warm up: not counted
        await Task.WhenAll(Enumerable.Range(0, options!.WorkerCount).Select(i => Submit(http, players[i % clients], replays[i])));

        int recorded = options.WorkerCount, busy = 0, other = 0;
        var otherStatuses = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        var latency = new Latency();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async (player, p) =>
        {
            // the first few were the warm-up
            for (int mine = p; mine < replays.Length; mine += clients)
                while (mine >= options.WorkerCount)
                {
                    var status = await latency.Time(() => Submit(http, player, replays[mine]));
                    if (status == HttpStatusCode.OK) { Interlocked.Increment(ref recorded); break; }
                    if (status != HttpStatusCode.ServiceUnavailable)
                    {
                        Interlocked.Increment(ref other);
                        otherStatuses.AddOrUpdate((int)status, 1, (_, n) => n + 1);
                        break;
                    }
                    Interlocked.Increment(ref busy);
                    await Task.Delay(50);
                }
        }));
        var seconds = clock.Elapsed.TotalSeconds;
        int measured = replays.Length - options.WorkerCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"submit.{kind}.verified {measured / seconds:0.0} per s ({measured} in {seconds:0.0} s; {options.WorkerCount} workers, queue {options.QueueLength}, {clients} clients)"));
        Console.WriteLine($"submit.{kind}.busy {busy} refusals (sent again)");
        Console.WriteLine($"submit.{kind}.other {other} not recorded" + (other == 0 ? "" : $" (answered {string.Join(", ", otherStatuses.OrderBy(o => o.Key).Select(o => $"{o.Key} x{o.Value}"))})"));
        latency.Print($"submit.{kind}.answer");
        await app.StopAsync();
        return measured / seconds;
    }

    private static async Task<HttpStatusCode> Submit(HttpClient http, SignInAnswer player, byte[] replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/best/scores?name=bench") { Content = new ByteArrayContent(replay) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }
}
