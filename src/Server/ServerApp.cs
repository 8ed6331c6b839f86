using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Server.Api;
using Server.Limits;
using Server.Storage;
using Server.Verification;

namespace Server;

/// <summary>
/// The leaderboard server: its settings, its store (PostgreSQL when a connection string is given,
/// else SQLite), the verification queue, the per-address request limit and the endpoints. It listens
/// on loopback unless told otherwise (--urls).
/// </summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <param name="verifier">The replay verifier; the built-in one when none is handed in.</param>
    public static WebApplication Create(string[] args, IReplayVerifier? verifier = null, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        var options = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        clock ??= TimeProvider.System;

        var proxies = Proxies.Parse(options.Proxies);
        var connections = new ConnectionLimit(options, proxies.Contains);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The submit endpoint answers an oversized upload itself; Kestrel's own cap stops anything beyond it.
            k.Limits.MaxRequestBodySize = options.MaxReplayBytes + 1;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            // What Kestrel buffers of a body nobody reads yet: a held upload costs this much, not a megabyte.
            k.Limits.MaxRequestBufferSize = 64 * 1024;
            k.Limits.MaxConcurrentConnections = ConnectionLimit.Cap(options, OpenFileLimit.Read());
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.UploadBytesPerSecond, TimeSpan.FromSeconds(options.UploadGraceSeconds));
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.HeadersSeconds);
            k.ConfigureEndpointDefaults(listen => listen.Use(connections.Wrap));
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<UploadBudget>();
        builder.Services.AddSingleton<IScoreStore>(_ => string.IsNullOrWhiteSpace(options.PostgreSql)
            ? new SqliteScoreStore(Path.GetFullPath(options.Sqlite, AppContext.BaseDirectory), clock)
            : new PostgresScoreStore(options.PostgreSql, clock));
        var content = options.Content is { } named ? (GameContent.Holds(named) ? named : null) : GameContent.Find(AppContext.BaseDirectory);
        if (verifier != null) builder.Services.AddSingleton(verifier);
        else builder.Services.AddSingleton<IReplayVerifier>(_ => content != null ? new ProcessReplayVerifier(content, options) : new UnavailableVerifier());
        builder.Services.AddSingleton<VerificationQueue>();
        builder.Services.AddSingleton<PlayerRateLimiter>();
        RateLimits.Add(builder.Services, options);

        var app = builder.Build();
        app.UseForwardedHeaders(Forwarding(proxies));
        app.UseRateLimiter();
        PlayerEndpoints.Map(app);
        ScoreEndpoints.Map(app);
        BoardEndpoints.Map(app);
        app.MapGet("/health", () => Results.Text("ok"));
        return app;
    }

    /// <summary>X-Forwarded-For read from the named proxies only: none by default, not even loopback, which the framework would otherwise trust.</summary>
    private static ForwardedHeadersOptions Forwarding(Proxies proxies)
    {
        var forwarding = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = null };
        forwarding.KnownIPNetworks.Clear();
        forwarding.KnownProxies.Clear();
        foreach (var network in proxies.Networks) forwarding.KnownIPNetworks.Add(network);
        return forwarding;
    }

    /// <summary>Where the board is kept, for the log: never the connection string, which may hold a password.</summary>
    private static string StoreName(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.PostgreSql)) return "SQLite " + Path.GetFullPath(options.Sqlite, AppContext.BaseDirectory);
        var pg = new Npgsql.NpgsqlConnectionStringBuilder(options.PostgreSql);
        return $"PostgreSQL database {pg.Database} on {pg.Host}";
    }

    /// <summary>Brings the store's schema up to date, then serves until stopped.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken ct = default)
    {
        var options = app.Services.GetRequiredService<ServerOptions>();
        if (app.Services.GetRequiredService<IReplayVerifier>() is UnavailableVerifier)
            app.Logger.LogWarning("no game content folder was found (Leaderboard:Content names one): every submission is refused unverified");
        else
            app.Logger.LogInformation("replays are verified by {Workers} worker processes, {Queue} may wait", options.WorkerCount, options.QueueLength);
        app.Logger.LogInformation("the board is kept in {Store}", StoreName(options));
        await app.Services.GetRequiredService<IScoreStore>().MigrateAsync(ct);
        await app.StartAsync(ct);
    }
}
