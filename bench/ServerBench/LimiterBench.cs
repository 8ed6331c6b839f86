using System.Diagnostics;
using System.Globalization;
using Server;
using Server.Tests;

namespace ServerBench;

/// <summary>
/// The request budgets' memory: the loopback server, behind a proxy it trusts (this bench), reads
/// the board for many client addresses, one request each, then sits idle. Its managed heap is
/// taken after a full collection: before, after the same number of reads from one address (the
/// traffic's own cost), after the many addresses (the budgets' partitions too), and while it waits
/// until the idle partitions are dropped; then once more with other addresses. Bounded in requests
/// and seconds, loopback only.
/// </summary>
public static class LimiterBench
{
    private const int Readers = 16;

    public static async Task Run(int addresses, int waitSeconds)
    {
        await using var db = await TestDatabase.CreateAsync(Databases.Sqlite);
        await using var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", db.Setting, "--Logging:LogLevel:Default=Warning",
            "--Leaderboard:Proxies=127.0.0.1", "--Leaderboard:ReadsPerAddressPerMinute=100000000"]);
        await ServerApp.StartAsync(app);
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        await Reads(http, Readers * 10, _ => "10.255.255.254");
        Print("limits.heap_before", Heap(), "MB");

        await Reads(http, addresses, _ => "10.255.255.254");
        Print("limits.heap_after_one_address", Heap(), "MB");

        // twice, new addresses each time: what stays after the first wait is not added to by the second
        for (int round = 1; round <= 2; round++)
        {
            int first = (round - 1) * addresses;
            var clock = Stopwatch.StartNew();
            await Reads(http, addresses, i => $"10.{(first + i) >> 16 & 255}.{(first + i) >> 8 & 255}.{(first + i) & 255}");
            Print($"limits.round{round}.send_s", clock.Elapsed.TotalSeconds, $"s for {addresses} addresses");
            Print($"limits.round{round}.heap_after_many_addresses", Heap(), "MB");
            for (int waited = 0; waited < waitSeconds;)
            {
                int step = Math.Min(15, waitSeconds - waited);
                await Task.Delay(TimeSpan.FromSeconds(step));
                waited += step;
                Print($"limits.round{round}.heap_idle_{waited}s", Heap(), "MB");
            }
        }
        await app.StopAsync();
    }

    /// <summary>A board read for each of <paramref name="count"/> requests, forwarded for the address given, a few at once; the budget is high enough that every one is answered.</summary>
    private static async Task Reads(HttpClient http, int count, Func<int, string> address)
    {
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, Readers).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/best?top=1");
                request.Headers.Add("X-Forwarded-For", address(i));
                using var answer = await http.SendAsync(request);
                if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"a read answered {(int)answer.StatusCode}");
            }
        }));
    }

    private static double Heap() => GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.0} {unit}"));
}
