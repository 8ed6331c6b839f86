using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Online.Tests;

/// <summary>
/// A loopback HTTP server that answers each request with the next answer queued for its path (a
/// status, a JSON body, headers), or 404 when none is queued, and notes every request it had:
/// for the answers the real server gives rarely or only under load (503 from a dead worker, a
/// redirect, a sign-in without a token), to show what the game's client does with each.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    public sealed record Answer(int Status, string? Json = null, string ContentType = "application/json", params (string Name, string Value)[] Headers);

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> _answers = new();

    private ScriptedServer(WebApplication app) => _app = app;

    /// <summary>Where it listens, once started.</summary>
    public Uri Address => new(_app.Urls.First().TrimEnd('/') + "/");

    /// <summary>The paths asked for, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new ScriptedServer(app);
        app.Run(server.Handle);
        await app.StartAsync();
        return server;
    }

    /// <summary>Queues answers for requests to <paramref name="path"/> (from the root, no query).</summary>
    public void Queue(string path, params Answer[] answers)
    {
        var queue = _answers.GetOrAdd(path, _ => new ConcurrentQueue<Answer>());
        foreach (var a in answers) queue.Enqueue(a);
    }

    public int Count(string path) => Requests.Count(r => r == path);

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        Requests.Enqueue(path);
        await context.Request.Body.CopyToAsync(Stream.Null);
        if (!_answers.TryGetValue(path, out var queue) || !queue.TryDequeue(out var answer))
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.StatusCode = answer.Status;
        foreach (var (name, value) in answer.Headers) context.Response.Headers[name] = value;
        if (answer.Json is { } json)
        {
            context.Response.ContentType = answer.ContentType;
            await context.Response.WriteAsync(json);
        }
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
