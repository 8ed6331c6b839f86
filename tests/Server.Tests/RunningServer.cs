using System.Net.Http.Headers;
using System.Net.Http.Json;
using Contract;
using Game.Services.Online;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Server.Storage;
using Server.Verification;

namespace Server.Tests;

/// <summary>
/// The real server on a loopback port of the system's choosing, over a fresh database, with a client
/// to talk to it; or, for <see cref="Databases.Proxied"/>, three instances behind HAProxy, talked to
/// through the proxy.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication? _app;
    private readonly TestDatabase? _database;
    private readonly ScaleOut? _scaleOut;
    private readonly IScoreStore? _store;

    private RunningServer(Uri address, WebApplication? app, TestDatabase? database, ScaleOut? scaleOut, IScoreStore? store)
    {
        _app = app;
        _database = database;
        _scaleOut = scaleOut;
        _store = store;
        Address = address;
        Http = new HttpClient { BaseAddress = Address };
    }

    public Uri Address { get; }
    public HttpClient Http { get; }
    public IScoreStore Store => _store ?? _app!.Services.GetRequiredService<IScoreStore>();

    /// <summary>The setting that points at this server's database, for a command run beside it.</summary>
    public string DatabaseSetting => (_database ?? _scaleOut!.Database).Setting;

    /// <summary>The instances behind the proxy, for a proxied server.</summary>
    public ScaleOut? ScaleOut => _scaleOut;

    /// <param name="verifier">A verifier of the test's own; a proxied server's instances are processes of their own and verify with their workers.</param>
    public static Task<RunningServer> StartAsync(string database, IReplayVerifier? verifier = null, params string[] settings) =>
        StartAsync(database, verifier, null, settings);

    /// <summary>The server on a clock of the test's own, which stamps tickets and submissions.</summary>
    public static Task<RunningServer> StartOnClockAsync(string database, TimeProvider clock, params string[] settings) =>
        StartAsync(database, null, clock, settings);

    private static async Task<RunningServer> StartAsync(string database, IReplayVerifier? verifier, TimeProvider? clock, string[] settings)
    {
        if (database == Databases.Proxied)
        {
            if (verifier != null || clock != null) throw new ArgumentException("server instances behind the proxy verify with their own workers on the system's clock");
            var scaleOut = await ScaleOut.StartAsync(settings);
            return new RunningServer(scaleOut.Address, null, null, scaleOut, await scaleOut.Database.OpenStoreAsync());
        }
        var db = await TestDatabase.CreateAsync(database);
        var app = await StartAppAsync(db, verifier, clock, settings);
        return new RunningServer(new Uri(app.Urls.First()), app, db, null, null);
    }

    /// <summary>The server on a database the test keeps, as one server stopped and started again on its board.</summary>
    public static async Task<RunningServer> StartOnAsync(TestDatabase database, params string[] settings)
    {
        var app = await StartAppAsync(database, null, null, settings);
        return new RunningServer(new Uri(app.Urls.First()), app, null, null, null);
    }

    private static async Task<WebApplication> StartAppAsync(TestDatabase db, IReplayVerifier? verifier, TimeProvider? clock, string[] settings)
    {
        // two workers are enough for the tests, and each warms up as the server starts
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", db.Setting, "--Logging:LogLevel:Default=Warning", "--Leaderboard:Workers=2", .. settings], verifier, clock);
        await ServerApp.StartAsync(app);
        return app;
    }

    /// <summary>Reads /metrics until one of its lines is <paramref name="line"/>; false after 20 seconds.</summary>
    public async Task<bool> MetricsShowAsync(string line)
    {
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(20))
            if ((await Http.GetStringAsync("/metrics")).Split('\n').Contains(line)) return true;
        return false;
    }

    public async Task<SignInAnswer> SignInAsync()
    {
        using var answer = await Http.PostAsync("/v1/players", null);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<SignInAnswer>())!;
    }

    /// <summary>A ticket asked for as the game asks at the start click: the status, and the ticket when one was given.</summary>
    public async Task<(int Status, TicketAnswer? Ticket)> TicketAsync(SignInAnswer? player, string board = "best")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{board}/tickets");
        if (player != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await Http.SendAsync(request);
        return ((int)answer.StatusCode, answer.IsSuccessStatusCode ? await answer.Content.ReadFromJsonAsync<TicketAnswer>() : null);
    }

    /// <summary>A ticket of the shared ranked battle's seed for the player, issued straight in the store.</summary>
    public async Task<string> RankedTicketAsync(SignInAnswer player, string board = "best", double hours = 24) =>
        (await Store.IssueTicketAsync(board, player.PlayerId, RankedBattle.Seed, TimeSpan.FromHours(hours))).Id;

    public async Task<(int Status, SubmitAnswer? Answer)> SubmitAsync(SignInAnswer? player, byte[] replay, string board = "best", string name = "Ann")
    {
        var (status, answer, _) = await SubmitWithRetryAsync(player, replay, board, name);
        return (status, answer);
    }

    /// <summary>A submission, with the answer's Retry-After in seconds where it has one.</summary>
    public async Task<(int Status, SubmitAnswer? Answer, int? RetryAfter)> SubmitWithRetryAsync(SignInAnswer? player, byte[] replay, string board = "best", string name = "Ann")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{board}/scores?name={Uri.EscapeDataString(name)}")
        {
            Content = new ByteArrayContent(replay),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (player != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await Http.SendAsync(request);
        return ((int)answer.StatusCode, await answer.Content.ReadFromJsonAsync<SubmitAnswer>(), (int?)answer.Headers.RetryAfter?.Delta?.TotalSeconds);
    }

    public async Task<BoardPage> BoardAsync(string board, string? player = null, int top = 10, int around = 3) =>
        (await Http.GetFromJsonAsync<BoardPage>($"/v1/boards/{board}?top={top}&around={around}" + (player == null ? "" : "&player=" + player)))!;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_store != null) await _store.DisposeAsync();
        if (_scaleOut != null) await _scaleOut.DisposeAsync();
        if (_app != null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        if (_database != null) await _database.DisposeAsync();
    }
}
