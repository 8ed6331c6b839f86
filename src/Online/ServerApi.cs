using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Game.Services.Online;

namespace Online;

/// <summary>The leaderboard server's HTTP endpoints, one method each; failures of the connection come out as exceptions of <see cref="HttpClient"/>.</summary>
internal sealed class ServerApi : IDisposable
{
    private readonly HttpClient _http;

    public ServerApi(Uri server, HttpMessageHandler? handler = null)
    {
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(30),
        };
    }

    public async Task<Identity> RegisterAsync(CancellationToken ct)
    {
        using var answer = await _http.PostAsync("v1/players", null, ct);
        answer.EnsureSuccessStatusCode();
        var signIn = await answer.Content.ReadFromJsonAsync<SignInAnswer>(ct) ?? throw new HttpRequestException("an empty sign-in answer");
        return new Identity(signIn.PlayerId, signIn.Token);
    }

    /// <summary>The server's answer and its status; none for a status that carries no answer (a proxy's error page).</summary>
    public async Task<(HttpStatusCode Status, SubmitAnswer? Answer)> SubmitAsync(Identity who, Outbox.Report report, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(report.Board)}/scores?name={Uri.EscapeDataString(report.Name)}")
        {
            Content = new ByteArrayContent(report.Replay),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", who.PlayerId + "." + who.Token);
        // a refusal comes as a problem body that holds the same fields
        request.Headers.Accept.ParseAdd("application/json");
        request.Headers.Accept.ParseAdd("application/problem+json");
        using var answer = await _http.SendAsync(request, ct);
        SubmitAnswer? parsed = null;
        if (answer.Content.Headers.ContentType?.MediaType is "application/json" or "application/problem+json")
            try { parsed = await answer.Content.ReadFromJsonAsync<SubmitAnswer>(ct); }
            catch (System.Text.Json.JsonException) { }
        return (answer.StatusCode, parsed);
    }

    public async Task<BoardPage?> BoardAsync(string board, string? playerId, CancellationToken ct) =>
        await _http.GetFromJsonAsync<BoardPage>($"v1/boards/{Uri.EscapeDataString(board)}?top=10&around=3"
            + (playerId == null ? "" : "&player=" + Uri.EscapeDataString(playerId)), ct);

    public async Task<byte[]> ReplayAsync(string hash, CancellationToken ct) =>
        await _http.GetByteArrayAsync("v1/replays/" + Uri.EscapeDataString(hash), ct);

    public void Dispose() => _http.Dispose();
}
