using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Game.Services.Online;
using Server;
using Server.Api;
using Server.Storage;
using Server.Tests;

namespace ServerBench;

/// <summary>
/// Board queries at scale: a million scores bulk-loaded straight into the store (not a million
/// replays verified), then the loopback server asked for the top and for a random player's rank
/// with their neighbours, one request at a time and then many at once, on SQLite and on PostgreSQL;
/// beside it in the same store and in turn with it, a day's challenge board of 100k of those players.
/// </summary>
public static class BoardBench
{
    private const int DayPlayers = 100_000;

    public static async Task Run(int scores, int queries)
    {
        foreach (var kind in Databases.PostgresAdmin == null ? [Databases.Sqlite] : new[] { Databases.Sqlite, Databases.Postgres })
        {
            await using var db = await TestDatabase.CreateAsync(kind);
            var random = new Random(1);
            // Scores as a casual game's are: most players low, a long tail of good ones, many ties.
            var rows = Enumerable.Range(1, scores).Select(i => new ImportedScore(i.ToString("x32"), "player" + i, (long)(-Math.Log(1 - random.NextDouble()) * 40))).ToList();
            var clock = Stopwatch.StartNew();
            await using (var store = await db.OpenStoreAsync())
                await store.ImportAsync("best", rows);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"board.{kind}.import {clock.Elapsed.TotalSeconds:0.0} s for {scores} scores"));

            // a day's board beside it, in the same tables: the daily challenge of a day with 100k of those players on it
            var dayBoard = BoardPeriods.DailyBoard(new DateOnly(2027, 1, 1));
            var dayRows = rows.Take(DayPlayers).Select(r => r with { Score = (long)(-Math.Log(1 - random.NextDouble()) * 40) }).ToList();
            await using (var store = await db.OpenStoreAsync())
                await store.ImportAsync(dayBoard, dayRows);

            await using var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", db.Setting, "--Logging:LogLevel:Default=Warning",
                "--Leaderboard:ReadsPerAddressPerMinute=100000000"]);
            await ServerApp.StartAsync(app);
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            var boards = new[] { (Name: "", Id: "best", Rows: rows), (Name: ".day", Id: dayBoard, Rows: dayRows) };
            var top = boards.Select(_ => new Latency()).ToArray();
            var own = boards.Select(_ => new Latency()).ToArray();
            foreach (var board in boards)
                for (int i = 0; i < 50; i++) await http.GetFromJsonAsync<BoardPage>("/v1/boards/" + board.Id); // warm-up
            // the two boards in turn, so that both see the same machine
            for (int i = 0; i < queries; i++)
                for (int b = 0; b < boards.Length; b++)
                {
                    await top[b].Time(() => http.GetFromJsonAsync<BoardPage>($"/v1/boards/{boards[b].Id}?top=10"));
                    var player = boards[b].Rows[random.Next(boards[b].Rows.Count)].PlayerId;
                    var page = await own[b].Time(() => http.GetFromJsonAsync<BoardPage>($"/v1/boards/{boards[b].Id}?top=10&around=3&player={player}"));
                    if (page?.Own?.PlayerId != player) throw new InvalidOperationException("the board lost a player");
                }
            for (int b = 0; b < boards.Length; b++)
            {
                Console.WriteLine($"board.{kind}{boards[b].Name}.players {boards[b].Rows.Count} on {boards[b].Id}");
                top[b].Print($"board.{kind}{boards[b].Name}.top10");
                own[b].Print($"board.{kind}{boards[b].Name}.top10+rank+neighbours");
            }

            // as many readers at once as a busy board has: pages a second, the server's and the database's work together
            const int Readers = 16;
            foreach (var board in boards)
            {
                int left = queries * 2;
                clock.Restart();
                await Task.WhenAll(Enumerable.Range(0, Readers).Select(async reader =>
                {
                    var mine = new Random(reader);
                    while (Interlocked.Decrement(ref left) >= 0)
                        await http.GetFromJsonAsync<BoardPage>($"/v1/boards/{board.Id}?top=10&around=3&player={board.Rows[mine.Next(board.Rows.Count)].PlayerId}");
                }));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"board.{kind}{board.Name}.pages_per_s {queries * 2 / clock.Elapsed.TotalSeconds:0} (top10+rank+neighbours, {Readers} readers at once)"));
            }
            await app.StopAsync();
        }
    }
}
