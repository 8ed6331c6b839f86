using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Game.Services.Online;
using Server;
using Server.Storage;
using Server.Tests;

namespace ServerBench;

/// <summary>
/// Board queries at scale: a million scores bulk-loaded straight into the store (not a million
/// replays verified), then the loopback server asked for the top and for a random player's rank
/// with their neighbours, one request at a time and then many at once, on SQLite and on PostgreSQL.
/// </summary>
public static class BoardBench
{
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

            await using var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", db.Setting, "--Logging:LogLevel:Default=Warning",
                "--Leaderboard:ReadsPerAddressPerMinute=100000000"]);
            await ServerApp.StartAsync(app);
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            var top = new Latency();
            var own = new Latency();
            for (int i = 0; i < 50; i++) await http.GetFromJsonAsync<BoardPage>("/v1/boards/best"); // warm-up
            for (int i = 0; i < queries; i++)
            {
                await top.Time(() => http.GetFromJsonAsync<BoardPage>("/v1/boards/best?top=10"));
                var player = rows[random.Next(rows.Count)].PlayerId;
                var page = await own.Time(() => http.GetFromJsonAsync<BoardPage>($"/v1/boards/best?top=10&around=3&player={player}"));
                if (page?.Own?.PlayerId != player) throw new InvalidOperationException("the board lost a player");
            }
            top.Print($"board.{kind}.top10");
            own.Print($"board.{kind}.top10+rank+neighbours");

            // as many readers at once as a busy board has: pages a second, the server's and the database's work together
            const int Readers = 16;
            int left = queries * 2;
            clock.Restart();
            await Task.WhenAll(Enumerable.Range(0, Readers).Select(async reader =>
            {
                var mine = new Random(reader);
                while (Interlocked.Decrement(ref left) >= 0)
                    await http.GetFromJsonAsync<BoardPage>($"/v1/boards/best?top=10&around=3&player={rows[mine.Next(rows.Count)].PlayerId}");
            }));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"board.{kind}.pages_per_s {queries * 2 / clock.Elapsed.TotalSeconds:0} (top10+rank+neighbours, {Readers} readers at once)"));
            await app.StopAsync();
        }
    }
}
