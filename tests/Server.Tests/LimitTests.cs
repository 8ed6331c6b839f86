using Contract;
using Server.Storage;
using Server.Verification;

namespace Server.Tests;

/// <summary>
/// The request budgets: each kind of request has its own per address, a player's submissions one
/// more, and the address is the forwarded one only behind a proxy named in the settings, an IPv6
/// client counted by its /64.
/// </summary>
public class LimitTests
{
    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task Reads_sign_ins_and_submissions_each_have_a_budget_and_a_player_one_more(string database)
    {
        // behind the proxy too: there the budgets per address hold for the three instances together
        await using var server = await RunningServer.StartAsync(database, null,
            "--Leaderboard:ReadsPerAddressPerMinute=3", "--Leaderboard:SignInsPerAddressPerMinute=2",
            "--Leaderboard:SubmitsPerAddressPerMinute=6", "--Leaderboard:SubmitsPerPlayerPerMinute=3");
        var player = await server.SignInAsync();
        var other = await server.SignInAsync();
        using (var third = await server.Http.PostAsync("/v1/players", null))
            Assert.Equal(429, (int)third.StatusCode);

        var statuses = new List<int>();
        for (int i = 0; i < 5; i++) statuses.Add((await server.SubmitAsync(player, [1])).Status);
        Assert.Equal([400, 400, 400, 429, 429], statuses);
        // another player from the same address gets through until the address's own budget is spent
        Assert.Equal(400, (await server.SubmitAsync(other, [1])).Status);
        var (status, answer) = await server.SubmitAsync(other, [1]);
        Assert.Equal((429, SubmitAnswer.Refused), (status, answer!.Status));

        // reading the board is not held back by the spent sign-ins and submissions
        for (int i = 0; i < 3; i++) Assert.Equal(200, await ReadAsync(server.Http));
        Assert.Equal(429, await ReadAsync(server.Http));
        Assert.Equal(new StoreCounts(2, 0, 0, 0), await server.Store.CountsAsync());
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_forwarded_address_counts_only_from_a_named_proxy_and_an_IPv6_client_by_its_64(string database)
    {
        await using var server = await RunningServer.StartAsync(database, new UnavailableVerifier(),
            "--Leaderboard:Proxies=127.0.0.1, 10.0.0.0/8", "--Leaderboard:ReadsPerAddressPerMinute=2", "--Leaderboard:ConnectionsPerAddress=1");
        using var proxy = RawConnection.ClientFrom(server.Address, "127.0.0.1");
        using var stranger = RawConnection.ClientFrom(server.Address, "127.0.0.2");

        (HttpClient From, string Forwarded, int Status)[] reads =
        [
            (proxy, "203.0.113.1", 200), (proxy, "203.0.113.1", 200), (proxy, "203.0.113.1", 429),
            (proxy, "203.0.113.2", 200),
            // what a client wrote before the proxy's own entry is not believed
            (proxy, "203.0.113.1, 203.0.113.3", 200), (proxy, "203.0.113.1, 203.0.113.3", 200), (proxy, "203.0.113.1, 203.0.113.3", 429),
            (proxy, "2001:db8:1:2::1", 200), (proxy, "2001:db8:1:2:ffff::9", 200), (proxy, "2001:db8:1:2:abcd::1", 429),
            (proxy, "2001:db8:1:3::1", 200),
            // a connection from an address not named is counted as itself, whatever it forwards
            (stranger, "198.51.100.1", 200), (stranger, "198.51.100.2", 200), (stranger, "198.51.100.3", 429),
        ];
        var seen = new List<int>();
        foreach (var (from, forwarded, _) in reads) seen.Add(await ReadAsync(from, forwarded));
        Assert.Equal(reads.Select(r => r.Status), seen);

        // the proxy holds many connections; any other address one
        using var second = await RawConnection.OpenAsync(server.Address, "127.0.0.1");
        Assert.False(await second.ClosedWithinAsync(TimeSpan.FromMilliseconds(500)));
        Assert.True(await RawConnection.TurnedAwayAsync(server.Address, TimeSpan.FromSeconds(3), "127.0.0.2"));
    }

    private static async Task<int> ReadAsync(HttpClient http, string? forwarded = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/best");
        if (forwarded != null) request.Headers.Add("X-Forwarded-For", forwarded);
        using var answer = await http.SendAsync(request);
        return (int)answer.StatusCode;
    }
}
