using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Server;
using Server.Tests;

namespace ServerBench;

/// <summary>
/// Sustained verified submissions: distinct real battles recorded first, then sent by many players
/// at once to the loopback server, whose verification queue stays bounded; a submission turned
/// away as busy is sent again shortly, as the game's client does. Each recorded one was replayed
/// in a worker process.
/// </summary>
public static class SubmitBench
{
    public static async Task Run(int battles, int clients, int queue)
    {
        var clock = Stopwatch.StartNew();
        var replays = Enumerable.Range(1, battles).Select(i => ReplayFile.Write(RealBattle.Record(seed: i, answers: 4 + i % 12).Replay)).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.record {clock.Elapsed.TotalSeconds:0.0} s for {battles} battles, {replays.Average(r => r.Length):0} bytes each"));

        // One verification in this process, as a worker runs it: the game's scene is built anew for each battle, its templates read only once.
        for (int i = 0; i < 5; i++) ReplayVerifier.Verify(replays[i], RealBattle.Content);
        clock.Restart();
        int alone = Math.Min(40, replays.Length);
        for (int i = 0; i < alone; i++)
            if (!ReplayVerifier.Verify(replays[i], RealBattle.Content).Verified) throw new InvalidOperationException("a recorded battle did not verify");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"submit.verify_one {clock.Elapsed.TotalMilliseconds / alone:0.0} ms per battle in one process"));

        foreach (var kind in Databases.PostgresAdmin == null ? [Databases.Sqlite] : new[] { Databases.Sqlite, Databases.Postgres })
            await Submit(kind, replays, clients, queue);
    }

    /// <summary>Every replay sent to a server over a fresh store of <paramref name="kind"/>, and how fast they were recorded.</summary>
    private static async Task Submit(string kind, byte[][] replays, int clients, int queue)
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
        // warm the workers up, so that their start is not counted
        await Task.WhenAll(Enumerable.Range(0, options!.WorkerCount).Select(i => Submit(http, players[i % clients], replays[i])));

        int next = options.WorkerCount, recorded = options.WorkerCount, busy = 0, other = 0;
        var latency = new Latency();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async player =>
        {
            int mine;
            while ((mine = Interlocked.Increment(ref next) - 1) < replays.Length)
                while (true)
                {
                    var status = await latency.Time(() => Submit(http, player, replays[mine]));
                    if (status == HttpStatusCode.OK) { Interlocked.Increment(ref recorded); break; }
                    if (status != HttpStatusCode.ServiceUnavailable) { Interlocked.Increment(ref other); break; }
                    Interlocked.Increment(ref busy);
                    await Task.Delay(50);
                }
        }));
        var seconds = clock.Elapsed.TotalSeconds;
        int measured = replays.Length - options.WorkerCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"submit.{kind}.verified {measured / seconds:0.0} per s ({measured} in {seconds:0.0} s; {options.WorkerCount} workers, queue {options.QueueLength}, {clients} clients)"));
        Console.WriteLine($"submit.{kind}.busy {busy} refusals (sent again)");
        Console.WriteLine($"submit.{kind}.other {other} not recorded");
        latency.Print($"submit.{kind}.answer");
        await app.StopAsync();
    }

    private static async Task<HttpStatusCode> Submit(HttpClient http, SignInAnswer player, byte[] replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/best/scores?name=bench") { Content = new ByteArrayContent(replay) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }
}
