/*
 * Checks what whoever runs the server meets: error bodies, metrics, refused settings, and the way
 * a lost store is reported and recovered from. Tests that need only HTTP answers use
 * RunningServer, while those about exit codes and console output use ServerProcess and read its
 * lines. Outages are made from outside the server, by shutting the PostgreSQL database through an
 * admin connection or by locking the SQLite file from a second connection. The outage tests end by
 * counting log lines, so the number of outages a test causes must match the number it hands to
 * that check.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Npgsql;
using Server.Storage;
using Server.Verification;

namespace Server.Tests;

/// <summary>The server as its operator sees it: which store it keeps the board in, how it tells its state, and how every error is answered.</summary>
public class OperatorTests
{
    /// <summary>
    /// Each row is a method, a path and the status expected. The rows mix refusals by routing (an
    /// unknown page, a method the path does not take) with refusals of a known route: a board name
    /// with a space in it is 400, a replay name of 64 letters with nothing stored under it is 404,
    /// and a submission without a token is 401.
    /// </summary>
    public static TheoryData<string, string, int> Errors => new()
    {
        { "GET", "/no/such/page", 404 },
        { "GET", "/v1/boards/no%20such", 400 },
        { "GET", "/v1/replays/" + new string('a', 64), 404 },
        { "POST", "/v1/boards/best/scores", 401 },
        { "DELETE", "/v1/players", 405 },
    };

    [Theory, MemberData(nameof(Errors))]
    public async Task Every_error_is_a_problem_body_that_holds_what_the_game_reads(string method, string path, int status)
    {
        await using var server = await RunningServer.StartAsync(Databases.Sqlite, new UnavailableVerifier());
        // Null stands for a request with no Accept header at all, which must change the content
        // type but not the body.
        foreach (var accept in new[] { "application/problem+json, application/json", null })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (accept != null) request.Headers.Accept.ParseAdd(accept);
            using var answer = await server.Http.SendAsync(request);
            Assert.Equal(status, (int)answer.StatusCode);
            // the game's released clients send no Accept header and read application/json only
            Assert.Equal(accept == null ? "application/json" : "application/problem+json", answer.Content.Headers.ContentType?.MediaType);
            using var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            var root = body.RootElement;
            Assert.Equal("about:blank", root.GetProperty("type").GetString());
            Assert.False(string.IsNullOrEmpty(root.GetProperty("title").GetString()));
            // Here "status" is the word the game reads, not the number a problem body usually
            // carries, so the number is checked on the HTTP response alone.
            Assert.Equal("refused", root.GetProperty("status").GetString());
            // The same sentence is sent under two names: "detail" for readers of problem bodies
            // and "reason" for the game.
            Assert.Equal(root.GetProperty("detail").GetString(), root.GetProperty("reason").GetString());
        }
    }

    [Theory, SqliteData, PostgresData]
    public async Task Metrics_count_requests_by_route_and_status_checks_and_verdicts_and_hold_no_secret(string database)
    {
        // Released before the server starts, the verifier does not wait: it calls the replay
        // invalid at once, which gives the 400 below and the single Invalid verdict in the
        // metrics.
        var held = new HeldVerifier();
        held.Release.SetResult();
        await using var server = await RunningServer.StartAsync(database, held);
        var player = await server.SignInAsync();
        Assert.Equal(400, (await server.SubmitAsync(player, [1, 2, 3], name: "Zed")).Status);
        // This read supplies the one 200 on the board route. The counts below are exact, so a
        // further request of the same kind added here would break them.
        await server.BoardAsync("best", player.PlayerId);
        (await server.Http.GetAsync("/no/such/page")).Dispose();

        var text = await server.Http.GetStringAsync("/metrics");
        // These are regular expressions, hence the escaped braces, and ".*" lets other labels
        // stand between the method and the endpoint. The 404 line names no endpoint because no
        // route matched.
        string[] expected =
        [
            @"http_requests_received_total\{code=""201"",method=""POST"",.*endpoint=""/v1/players""\} 1",
            @"http_requests_received_total\{code=""400"",method=""POST"",.*endpoint=""/v1/boards/\{board\}/scores""\} 1",
            @"http_requests_received_total\{code=""200"",method=""GET"",.*endpoint=""/v1/boards/\{board\}""\} 1",
            @"http_requests_received_total\{code=""404"",method=""GET"",.*\} 1",
            @"rr_verdicts_total\{kind=""Invalid""\} 1",
            @"rr_check_seconds_count 1",
            @"rr_queue_waiting 0",
            @"rr_store_up 1",
        ];
        // With (?m) the anchors hold for each line, so the number must end it: a count of 10 does
        // not pass for 1.
        foreach (var line in expected) Assert.Matches("(?m)^" + line + "$", text);
        // The name went in with the submission and the player id with the board read, so a label
        // built from request data would show up here.
        foreach (var secret in new[] { player.Token, player.PlayerId, "Zed" }) Assert.DoesNotContain(secret, text);
    }

    /// <summary>
    /// Each row is the settings and a fragment the refusal must contain. The word "secret" stands
    /// in some connection strings so that the test can see whether they are echoed; an expected
    /// fragment must therefore not contain it.
    /// </summary>
    public static TheoryData<string[], string> BadSettings => new()
    {
        { ["--Leaderboard:Store=postgresql"], "names no database" },
        { ["--Leaderboard:Store=sqlite", "--Leaderboard:PostgreSql=Host=db;Password=secret"], "clear one" },
        { ["--Leaderboard:Store=mysql"], "neither" },
        { ["--Leaderboard:PostgreSql=Host=db;Password=secret;Port=ninety"], "not a valid" },
        { ["--Leaderboard:Proxies=10.0.0.0/8, the-proxy"], "the-proxy" },
        { ["--Leaderboard:DataFolder=/proc/rr-no-such-folder"], "cannot be made" },
        { ["--Leaderboard:DataFolder=" + NotADatabase.Folder], "cannot be opened as an SQLite database" },
    };

    /// <summary>A data folder whose board file holds something other than a database.</summary>
    private static class NotADatabase
    {
        /// <summary>
        /// A static field is filled once, so the in-process start and the separate one of this row
        /// meet the same folder.
        /// </summary>
        public static readonly string Folder = Make();

        private static string Make()
        {
            var folder = Directory.CreateTempSubdirectory("rr-not-a-db-").FullName;
            // An SQLite file opens with a fixed header, which a run of x lacks. An empty file
            // would not do, as SQLite takes that for a new database.
            File.WriteAllText(Path.Combine(folder, "leaderboard.db"), new string('x', 4096));
            return folder;
        }
    }

    [Theory, MemberData(nameof(BadSettings))]
    public async Task Settings_that_name_no_store_or_contradict_stop_the_start_in_one_line_without_the_secret(string[] settings, string said)
    {
        // The settings are tried twice: here for the exception and its message, then through
        // ServerProcess for the exit code and the printed line. The refusal has to come from
        // Create, before anything is started.
        var refused = Assert.Throws<SettingsException>(() => ServerApp.Create(settings));
        Assert.Contains(said, refused.Message);
        Assert.DoesNotContain("secret", refused.Message);

        await using var server = await ServerProcess.StartAsync(settings);
        Assert.Equal(2, await server.ExitAsync());
        // Requiring a single line also rules out a stack trace, which would add more.
        var line = Assert.Single(server.Lines);
        Assert.Contains(said, line);
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public async Task An_address_another_program_listens_on_stops_the_start_in_one_line_with_the_settings_exit_code()
    {
        // Port 0 lets the system choose a free port, and the holder listens until the test ends,
        // so the server's bind to it must fail.
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var address = "http://127.0.0.1:" + ((IPEndPoint)holder.LocalEndpoint).Port;
        await using var db = await TestDatabase.CreateAsync(Databases.Sqlite);
        await using var server = await ServerProcess.StartAsync(db.Setting, "--urls", address, "--Leaderboard:Content=" + Path.Combine(Path.GetTempPath(), "rr-no-content"));
        Assert.Equal(2, await server.ExitAsync());
        // Other lines may be printed before the bind fails, so only those naming the address are
        // counted.
        var said = Assert.Single(server.Lines, l => l.Contains(address));
        Assert.StartsWith("rider-rumble server: ", said);
        Assert.Contains("address already in use", said);
        Assert.DoesNotContain(server.Lines, l => l.TrimStart().StartsWith("at ") || l.Contains("Exception"));
    }

    [Fact]
    public async Task The_sqlite_board_lives_in_the_data_folder_the_settings_name()
    {
        // The folder is named but not made here, so the server has to create it.
        var folder = Path.Combine(Path.GetTempPath(), "rr-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--Leaderboard:DataFolder=" + folder, "--Logging:LogLevel:Default=Warning"], new UnavailableVerifier()))
            {
                await ServerApp.StartAsync(app);
                await app.StopAsync();
            }
            Assert.True(File.Exists(Path.Combine(folder, "leaderboard.db")));
        }
        finally
        {
            // Pooled connections can keep the board file open after the app is disposed, and on
            // some systems an open file cannot be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Theory, PostgresData]
    public async Task A_database_down_at_start_or_later_is_waited_for_with_one_log_line_each_way_and_503_problems_between(string database)
    {
        await using var db = await TestDatabase.CreateAsync(database);
        // The setting reads as option=connection string, and the connection string has equals
        // signs of its own. Cutting at the first one keeps the rest whole:
        // "--x=Host=db;Database=d" gives "Host=db;Database=d".
        var name = new NpgsqlConnectionStringBuilder(db.Setting[(db.Setting.IndexOf('=') + 1)..]).Database!;
        // Shut before the server starts, so its very first contact with the store fails.
        await AllowConnections(name, false);
        await using var server = await ServerProcess.StartAsync(db.Setting, "--Leaderboard:JsonLogs=true");

        // The process counts as healthy while its store is away; only readiness follows the store.
        Assert.True(await server.AnswersAsync("/healthz", HttpStatusCode.OK));
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.ServiceUnavailable));
        await Task.Delay(2500); // a few retries
        await AllowConnections(name, true);
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.OK));
        Assert.True(await server.AnswersAsync("/v1/boards/best", HttpStatusCode.OK));

        await AllowConnections(name, false);
        var statuses = new List<HttpStatusCode>();
        // The early requests can meet pooled connections that were just ended and the later ones a
        // refused connect; both must come out as 503, not as a server error.
        for (int i = 0; i < 20; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/best");
            // Naming application/json still gets a problem body. Without an Accept header the type
            // would be application/json.
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var answer = await server.Http.SendAsync(request);
            statuses.Add(answer.StatusCode);
            Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        }
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.ServiceUnavailable, s));
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.ServiceUnavailable));
        await AllowConnections(name, true);
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.OK));
        Assert.True(await server.AnswersAsync("/v1/boards/best", HttpStatusCode.OK));

        // One outage was there at the start and one came while serving. Had each retry in the
        // delay above logged a line, the count would be higher.
        AssertOneLineEachWay(server, outages: 2);
    }

    [Fact]
    public async Task A_sqlite_file_locked_while_serving_is_an_outage_with_503_problems_and_the_board_comes_back()
    {
        await using var db = await TestDatabase.CreateAsync(Databases.Sqlite);
        await using var server = await ServerProcess.StartAsync(db.Setting, "--Leaderboard:JsonLogs=true");
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.Created, await SignInAsync(server));

        // another program holds the file's write lock, as a shell left in a transaction would
        await using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db.Setting[(db.Setting.IndexOf('=') + 1)..]};Pooling=False"))
        {
            await other.OpenAsync();
            // Microsoft.Data.Sqlite begins a transaction as immediate unless told to defer, so the
            // write lock is taken here without writing anything. Leaving the block rolls it back
            // and closes the connection, which frees the file.
            await using var held = (Microsoft.Data.Sqlite.SqliteTransaction)await other.BeginTransactionAsync();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Sign-ins are used because they write, and only writers are stopped by this lock.
            // Sent together, they show whether one waiting request holds up the next.
            var signIns = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => SignInAsync(server)));
            Assert.All(signIns, s => Assert.Equal(HttpStatusCode.ServiceUnavailable, s));
            // each waits a few seconds for the lock, not the driver's half a minute, and not one after another
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 20);
            Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.ServiceUnavailable));
            // the board is still read meanwhile
            Assert.True(await server.AnswersAsync("/v1/boards/best", HttpStatusCode.OK));
        }
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.OK, 40));
        // Readiness alone would not show that writing works again; a created player does.
        Assert.Equal(HttpStatusCode.Created, await SignInAsync(server));
        // Three sign-ins failed, yet they belong to one outage and may log only one line.
        AssertOneLineEachWay(server, outages: 1);
    }

    /// <summary>A sign-in's status; every refusal is a problem body.</summary>
    private static async Task<HttpStatusCode> SignInAsync(ServerProcess server)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var answer = await server.Http.SendAsync(request);
        if (!answer.IsSuccessStatusCode) Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        return answer.StatusCode;
    }

    /// <summary>Every console line is one JSON object; the store's are one per change of state, with no stack and no password.</summary>
    private static void AssertOneLineEachWay(ServerProcess server, int outages)
    {
        // Parsing doubles as a check, since a line that is not JSON or has no Message throws. The
        // server must therefore have been started with JsonLogs on.
        var messages = server.Lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("Message").GetString()!).ToList();
        // A loss may be worded either way, so both wordings are counted together against the
        // number of outages.
        Assert.Equal(outages, messages.Count(m => m.Contains("cannot be reached") || m.Contains("stopped answering")));
        Assert.Equal(outages, messages.Count(m => m.StartsWith("the store answers again")));
        // The raw lines are searched rather than the messages, so a stack or password in another
        // JSON field is found too.
        Assert.DoesNotContain(server.Lines, l => l.Contains("   at ") || l.Contains("Password"));
    }

    /// <summary>Opens or shuts the database as an outage would: shut, every connection to it is ended and no new one is let in.</summary>
    private static async Task AllowConnections(string database, bool allow)
    {
        // The admin connection must be to a different database: PostgreSQL refuses to shut the one
        // in use, and the query below would end this session as well.
        await using var admin = new NpgsqlConnection(Databases.PostgresAdmin);
        await admin.OpenAsync();
        // An identifier cannot be a parameter, so the name goes into the SQL text. It is unquoted,
        // and so has to be a plain lowercase name.
        await using (var alter = new NpgsqlCommand($"ALTER DATABASE {database} ALLOW_CONNECTIONS {(allow ? "true" : "false")}", admin))
            await alter.ExecuteNonQueryAsync();
        if (allow) return;
        // Shutting the database stops new connections only, so the open ones are ended separately.
        // This comes second, because in the other order the server could reconnect between the two
        // steps.
        await using var end = new NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @d", admin);
        end.Parameters.AddWithValue("d", database);
        await end.ExecuteNonQueryAsync();
    }
}
