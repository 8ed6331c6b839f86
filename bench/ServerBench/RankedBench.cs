using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Engine.Replays;
using Game.Services.Online;
using Microsoft.Extensions.DependencyInjection;
using Server;
using Server.Storage;
using Server.Tests;

namespace ServerBench;

/// <summary>
/// One verified submission, unranked (the way every battle went before tickets) and ranked (its
/// ticket claimed, its clock, frames and start values checked, its answers' figures weighed, the
/// ticket closed with the score), side by side in one run: the same autoplayer at the same rate,
/// one client, one worker, the two kinds in turn so that both see the same machine.
/// </summary>
public static class RankedBench
{
    public static async Task Run(int battles)
    {
        await using var db = await TestDatabase.CreateAsync(Databases.Sqlite);
        await using var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", db.Setting, "--Logging:LogLevel:Default=Warning", "--Leaderboard:Workers=1",
            "--Leaderboard:SubmitsPerAddressPerMinute=100000", "--Leaderboard:SubmitsPerPlayerPerMinute=100000"]);
        await ServerApp.StartAsync(app);
        var store = app.Services.GetRequiredService<IScoreStore>();
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()), Timeout = TimeSpan.FromMinutes(5) };
        using var signIn = await http.PostAsync("/v1/players", null);
        var player = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!;

        var unranked = new List<Replay>();
        var ranked = new List<Replay>();
        for (int i = 0; i < battles + 1; i++)
        {
            unranked.Add(RankedBattle.Record(null, 0, player: 100 + i));
            var ticket = await store.IssueTicketAsync("best", player.PlayerId, 1000 + i, TimeSpan.FromHours(1));
            ranked.Add(RankedBattle.Record(ticket.Id, ticket.Seed, player: 100 + i));
        }
        // the first of each warms the worker and the server up
        await Submit(http, player, unranked[0], 200);
        await Submit(http, player, ranked[0], 200);
        double unrankedMs = 0, rankedMs = 0;
        for (int i = 1; i <= battles; i++)
        {
            unrankedMs += await Submit(http, player, unranked[i], 200);
            rankedMs += await Submit(http, player, ranked[i], 200);
        }
        double unrankedMinutes = unranked.Skip(1).Sum(r => r.Seconds) / 60, rankedMinutes = ranked.Skip(1).Sum(r => r.Seconds) / 60;
        Print("ranked.battles", battles, "each kind");
        Print("ranked.unranked_ms_per_submission", unrankedMs / battles, "ms");
        Print("ranked.ranked_ms_per_submission", rankedMs / battles, "ms");
        Print("ranked.unranked_ms_per_battle_minute", unrankedMs / unrankedMinutes, "ms");
        Print("ranked.ranked_ms_per_battle_minute", rankedMs / rankedMinutes, "ms");
        Print("ranked.ratio_per_battle_minute", rankedMs / rankedMinutes / (unrankedMs / unrankedMinutes), "");

        // what the ranked path adds in the server itself before the worker: the replay read for its ticket
        var bytes = ReplayFile.Write(ranked[1]);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 200; i++) ReplayFile.Read(bytes);
        Print("ranked.read_for_ticket_ms", clock.Elapsed.TotalMilliseconds / 200, "ms");
        await app.StopAsync();
    }

    private static async Task<double> Submit(HttpClient http, SignInAnswer player, Replay replay, int expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/best/scores?name=bench") { Content = new ByteArrayContent(ReplayFile.Write(replay)) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        var clock = Stopwatch.StartNew();
        using var answer = await http.SendAsync(request);
        double ms = clock.Elapsed.TotalMilliseconds;
        if ((int)answer.StatusCode != expected) throw new InvalidOperationException($"{(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
        return ms;
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}").TrimEnd());
}
