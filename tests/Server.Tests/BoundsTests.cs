using System.Net.Http.Json;
using Contract;
using Game.Services.Online;
using Server.Verification;

namespace Server.Tests;

/// <summary>
/// What one machine's connections and uploads may hold of the server: a place in the queue and a
/// share of the upload budget are asked before a body is read, a held or trickled upload is cut at
/// its deadline, and idle sockets are capped per address and in all, and closed when idle too long.
/// </summary>
public class BoundsTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(3);

    [Theory, SqliteData, PostgresData]
    public async Task A_held_upload_keeps_its_place_only_until_its_deadline_and_the_next_is_turned_away_unread(string database)
    {
        var held = new HeldVerifier();
        held.Release.SetResult();
        await using var server = await RunningServer.StartAsync(database, held,
            "--Leaderboard:Workers=1", "--Leaderboard:QueueLength=1", "--Leaderboard:UploadSeconds=1.5");
        var player = await server.SignInAsync();

        using var stalled = await RawConnection.OpenAsync(server.Address);
        await stalled.SendAsync(RawConnection.UploadHead(player, 1000));
        await stalled.SendAsync(new byte[999]);
        Assert.True(await server.MetricsShowAsync("rr_queue_waiting 1"), "the stalled upload never took its place");

        // the one place is taken by the stalled upload: the next is answered at once, its body never sent
        using var next = await RawConnection.OpenAsync(server.Address);
        await next.SendAsync(RawConnection.UploadHead(player, 1000));
        Assert.Equal(503, await next.StatusAsync(TimeSpan.FromSeconds(1)));

        Assert.Equal(408, await stalled.StatusAsync(Soon));
        // its place is free again: a whole upload reaches the verifier
        var (status, answer) = await server.SubmitAsync(player, [1, 2, 3]);
        Assert.Equal((400, "held"), (status, answer!.Reason));
    }

    [Theory, SqliteData, PostgresData]
    public async Task Uploads_in_flight_share_one_budget(string database)
    {
        await using var server = await RunningServer.StartAsync(database, new UnavailableVerifier(),
            "--Leaderboard:UploadBudgetMegabytes=1", "--Leaderboard:UploadSeconds=30");
        var player = await server.SignInAsync();

        using var large = await RawConnection.OpenAsync(server.Address);
        await large.SendAsync(RawConnection.UploadHead(player, 900_000));
        Assert.True(await server.MetricsShowAsync("rr_upload_bytes_held 900000"), "the large upload never took its share");
        var (status, answer) = await server.SubmitAsync(player, new byte[200_000]);
        Assert.Equal((503, SubmitAnswer.Refused), (status, answer!.Status));
        Assert.Contains("receiving uploads", answer.Reason);
        // a replay that fits beside it is taken
        (status, answer) = await server.SubmitAsync(player, new byte[100_000]);
        Assert.Equal(503, status);
        Assert.DoesNotContain("receiving uploads", answer!.Reason);

        large.Dispose();
        Assert.True(await server.MetricsShowAsync("rr_upload_bytes_held 0"), "the dropped upload kept its share");
        (status, answer) = await server.SubmitAsync(player, new byte[200_000]);
        Assert.DoesNotContain("receiving uploads", answer!.Reason);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Idle_connections_are_capped_per_address_and_in_all_and_closed_when_idle_too_long(string database)
    {
        await using var server = await RunningServer.StartAsync(database, new UnavailableVerifier(),
            "--Leaderboard:ConnectionsPerAddress=2", "--Leaderboard:MaxConnections=3", "--Leaderboard:KeepAliveSeconds=2");
        using var first = await RawConnection.OpenAsync(server.Address);
        using var second = await RawConnection.OpenAsync(server.Address);
        await Task.Delay(200);

        Assert.True(await RawConnection.TurnedAwayAsync(server.Address, Soon));

        // another address still reads the board, on the last connection of the cap
        using var other = RawConnection.ClientFrom(server.Address, "127.0.0.2");
        Assert.Equal("best", (await other.GetFromJsonAsync<BoardPage>("/v1/boards/best"))!.Board);
        Assert.True(await RawConnection.TurnedAwayAsync(server.Address, Soon, "127.0.0.3"));

        Assert.False(await first.ClosedWithinAsync(TimeSpan.FromMilliseconds(500)));
        Assert.True(await first.ClosedWithinAsync(TimeSpan.FromSeconds(5)));
    }
}
