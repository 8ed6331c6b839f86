using System.Net.Sockets;
using Contract;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.WebUtilities;
using Prometheus;
using Server.Api;
using Server.Limits;
using Server.Storage;
using Server.Verification;

namespace Server;

/// <summary>
/// The leaderboard server: its settings, its store (SQLite or PostgreSQL, as the settings name), the
/// verification queue, the connection and request limits, the endpoints and its health. It listens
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
        if (options.JsonLogs)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole();
        }
        // A start that fails is told in one line by the server itself (an address in use, say), not as the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);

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
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton<UploadBudget>();
        StoreChoice.Kind(options); // a contradiction in the settings stops the start here, in one line
        if (options.AdminKey is { Length: > 0 and < 16 }) throw new SettingsException("Leaderboard:AdminKey is too short to guard the admin endpoints: give it 16 characters at the least");
        if (options.ChecksPerWorker < 1) throw new SettingsException("Leaderboard:ChecksPerWorker is the number of replays one worker checks at once: 1 or more");
        builder.Services.AddSingleton(_ => StoreChoice.Open(options, clock));
        builder.Services.AddSingleton<StoreWatch>();
        var content = options.Content is { } named ? (GameContent.Holds(named) ? named : null) : GameContent.Find(AppContext.BaseDirectory);
        if (verifier != null) builder.Services.AddSingleton(verifier);
        else builder.Services.AddSingleton<IReplayVerifier>(_ => content != null ? new ProcessReplayVerifier(content, options) : new UnavailableVerifier());
        builder.Services.AddSingleton<VerificationQueue>();
        builder.Services.AddSingleton<PlayerRateLimiter>();
        builder.Services.AddSingleton<ChecksUnderWay>();
        builder.Services.AddSingleton(services => new Review.OperatorReview(services.GetRequiredService<IScoreStore>(),
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Server.Review"), clock));
        RateLimits.Add(builder.Services, options);

        var app = builder.Build();
        app.Use(Errors);
        app.UseStatusCodePages(context => context.HttpContext.Response.HasStarted ? Task.CompletedTask
            : Problem.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode,
                new(SubmitAnswer.Refused, ReasonPhrases.GetReasonPhrase(context.HttpContext.Response.StatusCode).ToLowerInvariant())));
        app.UseForwardedHeaders(Forwarding(proxies));
        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        metrics.Watch(app.Services.GetRequiredService<VerificationQueue>(), app.Services.GetRequiredService<UploadBudget>(), app.Services.GetRequiredService<StoreWatch>());
        app.UseHttpMetrics(o => o.SetMetricFactory(metrics.Factory));
        app.UseRateLimiter();
        PlayerEndpoints.Map(app);
        TicketEndpoints.Map(app);
        AdminEndpoints.Map(app, options);
        DailyEndpoints.Map(app);
        ScoreEndpoints.Map(app);
        BoardEndpoints.Map(app);
        app.MapMetrics("/metrics", metrics.Registry);
        app.MapGet("/healthz", () => Results.Text("ok"));
        app.MapGet("/readyz", (StoreWatch store, IReplayVerifier verifier) =>
            !store.Ready ? Problem.Refused(StatusCodes.Status503ServiceUnavailable, "the store is not answering")
            : verifier is UnavailableVerifier ? Problem.Refused(StatusCodes.Status503ServiceUnavailable, "no verification workers: no game content folder was found")
            : verifier is ProcessReplayVerifier { Warm: false } ? Problem.Refused(StatusCodes.Status503ServiceUnavailable, "the verification workers are warming up")
            : Results.Text("ready"));
        return app;
    }

    /// <summary>
    /// The answer to a request that failed: 503 while the store is not answering (logged once per
    /// outage, by <see cref="StoreWatch"/>), 500 for anything else, both with a problem body. A request
    /// whose client went away needs no answer.
    /// </summary>
    private static async Task Errors(HttpContext http, RequestDelegate next)
    {
        try { await next(http); }
        catch (Exception e) when (StoreWatch.IsStoreFailure(e) && !http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            http.RequestServices.GetRequiredService<StoreWatch>().RequestFailed(e);
            http.Response.Clear();
            await Problem.WriteAsync(http, StatusCodes.Status503ServiceUnavailable, new(SubmitAnswer.Refused, "the board's store is not answering; try again later"));
        }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested && e is not OperationCanceledException)
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerApp)).LogError("a request to {Path} failed: {Failure}", LogText.Escape(http.Request.Path.Value ?? ""), LogText.OneLine(e));
            http.Response.Clear();
            await Problem.WriteAsync(http, StatusCodes.Status500InternalServerError, new(SubmitAnswer.Refused, "the server failed; try again later"));
        }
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

    /// <summary>Serves, and brings the store's schema up to date (retrying while the store cannot be reached: /readyz says when it is done).</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken ct = default)
    {
        var options = app.Services.GetRequiredService<ServerOptions>();
        var verifier = app.Services.GetRequiredService<IReplayVerifier>();
        if (verifier is ProcessReplayVerifier { Sandbox: var sandbox })
            app.Logger.Log(sandbox.Complete ? LogLevel.Information : LogLevel.Warning, "{Sandbox}", sandbox.Description);
        if (verifier is UnavailableVerifier)
            app.Logger.LogWarning("no game content folder was found (Leaderboard:Content names one): every submission is refused unverified");
        else if (options.ChecksPerWorker == 1)
            app.Logger.LogInformation("replays are verified by {Workers} worker processes, {Queue} may wait", options.WorkerCount, options.QueueLength);
        else
            app.Logger.LogInformation("replays are verified by {Workers} worker processes, {Checks} at once each, {Queue} may wait", options.WorkerProcesses, options.ChecksPerWorker, options.QueueLength);
        app.Logger.LogInformation("the board is kept in {Store}", StoreChoice.Describe(options));
        try { await app.StartAsync(ct); }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            throw new SettingsException(e.Message.TrimEnd('.') + ": another program listens there (--urls names the address to listen on)");
        }
        catch (SocketException e)
        {
            throw new SettingsException("the server cannot listen where --urls says: " + e.Message);
        }
        // ready once its first workers are warm too: a replay sent then is checked by warm code, and its time limit is not spent on a worker's start
        var warm = verifier is ProcessReplayVerifier workers ? workers.WarmAsync(ct) : Task.CompletedTask;
        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(ct, app.Lifetime.ApplicationStopping);
        try { await app.Services.GetRequiredService<StoreWatch>().MigrateAsync(stopping.Token); }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested) { }
        await warm;
    }
}
