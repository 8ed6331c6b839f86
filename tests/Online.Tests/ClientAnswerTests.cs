/*
 * Checks how the online client treats each scripted answer, from the call through to the callback,
 * the log line and the outbox count. A test queues answers by path on a ScriptedServer, makes a
 * Client with its own data folder, log and fake clock, then calls SignIn, Report or RequestTicket.
 * Callbacks and log lines are awaited through Until, which pumps the client as a game would. Retry
 * waits run on the fake clock, which moves when a test advances it, while Until and the short
 * delays run on real time.
 */
using Engine.Platform;
using Game.Services.Online;
using Microsoft.Extensions.Time.Testing;
using Online;
using Answer = Online.Tests.ScriptedServer.Answer;

namespace Online.Tests;

/// <summary>
/// What the game's client does with each kind of answer: a judged battle (recorded, held, rejected,
/// refused) leaves the outbox with one line; one the server could not take now stays and goes
/// again, not before the server asked; no redirect is followed; a sign-in without an id and a token
/// is refused; a ticket comes, or the line says why not.
/// </summary>
public class ClientAnswerTests
{
    /// <summary>
    /// The scripted server looks answers up by the whole request path, so these must match what the
    /// client asks for to the letter. A path that differs gets 404 and counts as zero requests. The
    /// "best" in the next two is the board name the tests pass in.
    /// </summary>
    private const string Players = "/v1/players";
    private const string Scores = "/v1/boards/best/scores";
    private const string Tickets = "/v1/boards/best/tickets";
    /// <summary>The report's bytes: this server reads none of them (and a real battle would need the game, which other tests hold).</summary>
    private static readonly byte[] Report = "RRPL stand-in"u8.ToArray();

    /// <summary>
    /// Holds both an id and a token, which a sign-in needs to succeed; the refusal test below sends
    /// the same id with no token.
    /// </summary>
    private static readonly Answer SignedIn = new(200, """{"playerId":"0123456789abcdef0123456789abcdef","token":"secret-token"}""");

    private sealed class Client : IDisposable
    {
        private readonly string _data = Directory.CreateTempSubdirectory("rr-answers-").FullName;
        public readonly MemoryLogSink Memory = new();
        /// <summary>
        /// Stands still until a test calls Advance, so a retry wait cannot run out by itself
        /// however slow the machine is.
        /// </summary>
        public readonly FakeTimeProvider Clock = new(DateTimeOffset.UtcNow);
        public readonly OnlineLeaderboard Online;

        public Client(Uri server)
        {
            var log = new Log();
            log.AddSink(Memory);
            Online = new OnlineLeaderboard(server, _data, log, Clock);
        }

        public IEnumerable<string> Lines => Memory.Entries.Select(e => e.Text);

        /// <summary>
        /// GetFiles throws if the folder was never made, so a false here also means that the client
        /// did create its folder.
        /// </summary>
        public bool HasIdentity => Directory.GetFiles(Path.Combine(_data, OnlineLeaderboard.FolderName), "identity-*").Length > 0;

        /// <summary>Pumps as the game's frames do until <paramref name="done"/> holds; false after 10 s.</summary>
        public async Task<bool> Until(Func<bool> done)
        {
            // Measured in real time, not on Clock. The delay sits in the loop's step, so the first
            // pump and check happen at once and later ones follow about 10 ms apart.
            for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(10); await Task.Delay(10))
            {
                // Pumped before the check, because answers reach the callbacks through the pump.
                Online.Pump();
                if (done()) return true;
            }
            return false;
        }

        public void Dispose()
        {
            // The client goes first, so that it no longer works in the folder when the folder is
            // deleted.
            Online.Dispose();
            Directory.Delete(_data, true);
        }
    }

    /// <summary>
    /// Each row gives a label, the answer, whether the report stays in the outbox, what the
    /// callback hears (null when it is not called) and how the log line starts. The 422 row, for
    /// example, expects an empty outbox, false, and a line that includes frame 12. Rows that keep
    /// the report leave the line empty, since the test checks the retry line for them instead.
    /// </summary>
    public static TheoryData<string, Answer, bool, bool?, string> Answers() => new()
    {
        { "recorded", new(200, """{"status":"recorded","reason":"verified","score":31,"rank":1}"""), false, true, "the leaderboard server recorded the battle: 31 on best, rank 1" },
        { "held", new(202, """{"status":"held","reason":"it arrived late"}"""), false, false, "the leaderboard server holds the battle for review: it arrived late" },
        { "wrong", new(422, """{"status":"rejected","reason":"the score differs","frame":12}""", "application/problem+json"), false, false,
            "the leaderboard server rejected the battle (422): the score differs (frame 12); the report is dropped" },
        { "a used ticket", new(409, """{"status":"refused","reason":"the ticket is used"}""", "application/problem+json"), false, false,
            "the leaderboard server refused the battle (409): the ticket is used; the report is dropped" },
        { "bad input", new(400, null), false, false, "the leaderboard server refused the battle (400): no reason given; the report is dropped" },
        { "limited", new(429, """{"status":"refused","reason":"too many"}"""), true, null, "" },
        { "not checked now", new(503, """{"status":"refused","reason":"the worker died"}""", "application/problem+json", ("Retry-After", "5")), true, null, "" },
        { "a proxy's page", new(502, "<html>bad gateway</html>", "text/html"), true, null, "" },
        { "a redirect", new(307, null, "application/json", ("Location", "/elsewhere")), true, null, "" },
    };

    /// <summary>
    /// Runs one row: the report is made without waiting for the sign-in, and the outbox, the
    /// callback, the log and the server's request list must then all agree with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_judged_battle_leaves_the_outbox_with_one_line_and_one_not_checked_now_stays(string what, Answer answer, bool kept, bool? recorded, string line)
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Queue(Players, SignedIn);
        server.Queue(Scores, answer, answer); // the same again, should it be tried again
        using var client = new Client(server.Address);
        bool? heard = null;
        client.Online.SignIn(_ => { });
        client.Online.Report("best", "Ann", Report, ok => heard = ok);
        // Either outcome ends the wait: a judged battle calls the callback, a kept one logs its
        // next try. The label names the row if neither comes.
        Assert.True(await client.Until(() => heard != null || client.Lines.Any(l => l.Contains("next try in"))), what);
        // Leaves real time for a wrong second request to arrive. The fake clock has not moved, so
        // a retry that keeps to its wait is not sent here.
        await Task.Delay(100);
        client.Online.Pump();

        Assert.Equal(kept ? 1 : 0, client.Online.Waiting);
        Assert.Equal(recorded, heard);
        if (kept) Assert.Contains(client.Lines, l => l.StartsWith("the leaderboard server " + server.Address) && l.Contains("1 report(s) wait, next try in"));
        else
        {
            // A second answer was queued as well, so a repeated request would have been answered
            // and would show up as a count of 2.
            Assert.Equal(1, server.Count(Scores));
            Assert.Single(client.Lines, l => l.StartsWith(line));
        }
        // The server notes a path before it looks for an answer, so a followed redirect would be
        // listed even though it would only get 404.
        Assert.DoesNotContain("/elsewhere", server.Requests);
    }

    /// <summary>
    /// Checks both sides of a 30 second wait set by the server's Retry-After header, with a second
    /// report made in the middle of it.
    /// </summary>
    [Fact]
    public async Task A_battle_that_could_not_be_checked_goes_again_not_before_the_server_asked_and_a_new_report_does_not_hurry_it()
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Queue(Players, SignedIn);
        server.Queue(Scores, new Answer(503, """{"status":"refused","reason":"the check ran out of time"}""", "application/problem+json", ("Retry-After", "30")));
        // Two answers, one for each of the two reports that go out after the wait.
        server.Queue(Scores, new Answer(200, """{"status":"recorded","reason":"verified","score":31,"rank":1}"""),
            new Answer(200, """{"status":"recorded","reason":"verified","score":31,"rank":1}"""));
        using var client = new Client(server.Address);
        var heard = new List<bool>();
        client.Online.SignIn(_ => { });
        client.Online.Report("best", "Ann", Report, heard.Add);
        // The 30 comes from the Retry-After header, so this line shows that the client read it.
        Assert.True(await client.Until(() => client.Lines.Any(l => l.EndsWith("1 report(s) wait, next try in 30 s"))), string.Join("\n", client.Lines));

        client.Online.Report("best", "Ann", Report, heard.Add);
        // 29 of the 30 seconds: the real delay that follows gives an early request time to show
        // itself, and the count must still be 1.
        client.Clock.Advance(TimeSpan.FromSeconds(29));
        await Task.Delay(300);
        Assert.Equal(1, server.Count(Scores));
        // 29 + 1 = 30 seconds, the moment from which the server allows another try.
        client.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await client.Until(() => heard.Count == 2), string.Join("\n", client.Lines));
        Assert.Equal([true, true], heard);
        // One refused request plus one for each of the two reports makes 3, with nothing left
        // waiting.
        Assert.Equal((3, 0), (server.Count(Scores), client.Online.Waiting));
    }

    [Fact]
    public async Task A_sign_in_answer_without_an_id_and_a_token_is_refused_and_nothing_is_kept_of_it()
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Queue(Players, new Answer(200, """{"playerId":"0123456789abcdef0123456789abcdef"}"""));
        using var client = new Client(server.Address);
        // Null is the expected answer, so the variable starts with another value to tell "answered
        // with null" from "not answered".
        string? id = "not yet";
        client.Online.SignIn(i => id = i);
        Assert.True(await client.Until(() => id != "not yet"));
        Assert.Null(id);
        Assert.False(client.HasIdentity);
        Assert.Single(client.Lines, l => l.Contains("the sign-in answer names no player id and token"));
    }

    [Fact]
    public async Task A_ticket_comes_once_signed_in_and_a_refused_one_says_why_in_one_line()
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Queue(Players, SignedIn);
        server.Queue(Tickets, new Answer(200, """{"ticket":"t-1","seed":-77,"issued":"2027-01-01T00:00:00Z","expires":"2027-01-02T00:00:00Z"}"""),
            new Answer(429, """{"status":"refused","reason":"too many tickets"}""", "application/problem+json"));
        using var client = new Client(server.Address);
        // Collects null answers too, so its count tells how many requests were answered, whether
        // or not a ticket came.
        var tickets = new List<TicketAnswer?>();
        // asked before the sign-in is answered: it waits for it
        client.Online.RequestTicket("best", tickets.Add);
        client.Online.SignIn(_ => { });
        Assert.True(await client.Until(() => tickets.Count == 1));
        Assert.Equal(("t-1", -77), (tickets[0]!.Ticket, tickets[0]!.Seed));

        // Takes the queued 429. A report would be kept and tried again on that status, but a
        // ticket request ends at once with null.
        client.Online.RequestTicket("best", tickets.Add);
        Assert.True(await client.Until(() => tickets.Count == 2));
        Assert.Null(tickets[1]);
        Assert.Single(client.Lines, l => l == "the leaderboard server gave no ticket for a ranked battle (it answered 429): the battle is played unranked");
    }

    [Fact]
    public async Task A_player_the_server_no_longer_knows_signs_in_anew_and_the_report_waits_for_it()
    {
        await using var server = await ScriptedServer.StartAsync();
        // Two sign-ins are queued, because the 401 on the report makes the client ask for an
        // identity a second time.
        server.Queue(Players, SignedIn, SignedIn);
        server.Queue(Scores, new Answer(401, null), new Answer(200, """{"status":"recorded","reason":"verified","score":31,"rank":1}"""));
        using var client = new Client(server.Address);
        bool? heard = null;
        client.Online.SignIn(_ => { });
        client.Online.Report("best", "Ann", Report, ok => heard = ok);
        Assert.True(await client.Until(() => client.Lines.Any(l => l.Contains("signs in anew"))));
        // The fake clock has to move for any wait of up to a second before the next try to end.
        client.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await client.Until(() => heard != null), string.Join("\n", client.Lines));
        // The callback heard true, the server saw two sign-ins and the outbox is empty: the 401
        // cost the player the old identity but not the report.
        Assert.Equal((true, 2, 0), (heard, server.Count(Players), client.Online.Waiting));
    }
}
