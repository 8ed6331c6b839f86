using System.Net;
using System.Net.Http.Headers;
using Contract;
using Server.Players;
using Server.Storage;
using Server.Verification;

namespace Server.Tests;

/// <summary>What the server turns away before any score is recorded, each with its status, and that nothing is stored for it.</summary>
public class RefusalTests
{
    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task Sign_in_gives_an_id_and_a_token_of_which_only_the_hash_is_kept(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var a = await server.SignInAsync();
        var b = await server.SignInAsync();

        Assert.NotEqual(a.PlayerId, b.PlayerId);
        Assert.NotEqual(a.Token, b.Token);
        Assert.Equal(PlayerTokens.Hash(a.Token), await server.Store.TokenHashAsync(a.PlayerId));
        Assert.Equal(new StoreCounts(2, 0, 0, 0), await server.Store.CountsAsync());
        Assert.True(server.Address.IsLoopback);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Uploads_without_a_right_token_or_too_large_are_refused(string database)
    {
        await using var server = await RunningServer.StartAsync(database, new UnavailableVerifier(), "--Leaderboard:MaxReplayBytes=1000");
        var player = await server.SignInAsync();
        // A real id with another player's real token, so the 401 shows the two are checked as a
        // pair. This second sign-in is also why the final count is 2 players.
        var stranger = player with { Token = (await server.SignInAsync()).Token };

        Assert.Equal(401, (await server.SubmitAsync(null, [1, 2, 3])).Status);
        Assert.Equal(401, (await server.SubmitAsync(stranger, [1, 2, 3])).Status);
        // One byte over the limit of 1000 set above.
        var (status, answer) = await server.SubmitAsync(player, new byte[1001]);
        Assert.Equal((413, SubmitAnswer.Refused), (status, answer!.Status));
        // A chunked body announces no length, so the limit has to hold on the bytes as they
        // arrive.
        Assert.Equal(413, await ChunkedUpload(server, player, new byte[5000]));
        // The verifier is unavailable throughout, so a 400 here rather than 503 means the empty
        // body and the bad board name are refused before verification.
        Assert.Equal(400, (await server.SubmitAsync(player, [])).Status);
        Assert.Equal(400, (await server.SubmitAsync(player, [1], board: "no%20such")).Status);
        // without a verifier nothing is recorded unproven
        (status, answer) = await server.SubmitAsync(player, [1, 2, 3]);
        Assert.Equal((503, SubmitAnswer.Refused), (status, answer!.Status));

        Assert.Equal(new StoreCounts(2, 0, 0, 0), await server.Store.CountsAsync());
    }

    [Theory, SqliteData]
    public async Task A_full_verification_queue_turns_submissions_away_at_once(string database)
    {
        var held = new HeldVerifier();
        await using var server = await RunningServer.StartAsync(database, held, "--Leaderboard:Workers=1", "--Leaderboard:QueueLength=1");
        var player = await server.SignInAsync();

        var first = server.SubmitAsync(player, [1]);   // taken by the one worker
        // Until the worker has taken the first replay, that one may still fill the queue's single
        // place and the second would be turned away instead.
        await held.Started.Task;
        var second = server.SubmitAsync(player, [2]);  // waits in the queue
        Assert.True(await server.MetricsShowAsync("rr_queue_waiting 1"), "the second replay never joined the queue");
        var (status, answer) = await server.SubmitAsync(player, [3]);
        Assert.Equal((503, SubmitAnswer.Refused), (status, answer!.Status));
        Assert.Contains("busy", answer.Reason);

        // The release must come before the awaits below, since neither submission can finish while
        // the verifier holds the worker.
        held.Release.SetResult();
        Assert.Equal(400, (await first).Status);
        Assert.Equal(400, (await second).Status);
    }

    [Theory, SqliteData]
    public async Task A_replay_that_runs_past_its_time_is_refused(string database)
    {
        var held = new HeldVerifier();
        // The verifier is never released here, so only the 0.3 second limit can end the check.
        await using var server = await RunningServer.StartAsync(database, held, "--Leaderboard:VerifySeconds=0.3");
        var player = await server.SignInAsync();
        var (status, answer) = await server.SubmitAsync(player, [1]);
        Assert.Equal((422, SubmitAnswer.Refused), (status, answer!.Status));
        Assert.Contains("time limit", answer.Reason);
        Assert.Equal(new StoreCounts(1, 0, 0, 0), await server.Store.CountsAsync());
    }

    private static async Task<int> ChunkedUpload(RunningServer server, SignInAnswer player, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/best/scores") { Content = new StreamContent(new MemoryStream(body)) };
        // Without this the client would work out a Content-Length from the seekable stream and
        // send it.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await server.Http.SendAsync(request);
        return (int)answer.StatusCode;
    }
}
