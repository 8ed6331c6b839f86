using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Contract;
using Game.Services.Online;

namespace Online;

/// <summary>
/// The leaderboard server's HTTP endpoints, one method each; failures of the connection come out as
/// exceptions of <see cref="HttpClient"/>. No redirect is followed: the player's token goes to the
/// server configured and nowhere else, and a report is answered by the server it was sent to.
/// </summary>
internal sealed class ServerApi : IDisposable
{
    private readonly HttpClient _http;

    public ServerApi(Uri server, HttpMessageHandler? handler = null)
    {
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), AllowAutoRedirect = false })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(30),
        };
    }

    /// <summary>A new identity; an answer that is not a success, or names no id and token, is an exception.</summary>
    public async Task<Identity> RegisterAsync(CancellationToken ct)
    {
        using var answer = await _http.PostAsync("v1/players", null, ct);
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException($"the sign-in was answered {(int)answer.StatusCode}", null, answer.StatusCode);
        SignInAnswer? signIn = null;
        try { signIn = await answer.Content.ReadFromJsonAsync<SignInAnswer>(ct); }
        catch (System.Text.Json.JsonException) { }
        if (signIn is not { PlayerId.Length: > 0, Token.Length: > 0 } || !Identity.IsWellFormed(signIn.PlayerId, signIn.Token))
            throw new HttpRequestException("the sign-in answer names no player id and token");
        return new Identity(signIn.PlayerId, signIn.Token);
    }

    /// <summary>A ticket for a ranked battle on <paramref name="board"/>; none with the status that refused it.</summary>
    public async Task<(HttpStatusCode Status, TicketAnswer? Ticket)> TicketAsync(Identity who, string board, CancellationToken ct)
    {
        using var request = Authorized(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(board)}/tickets", who);
        using var answer = await _http.SendAsync(request, ct);
        if (answer.StatusCode != HttpStatusCode.OK) return (answer.StatusCode, null);
        TicketAnswer? ticket = null;
        try { ticket = await answer.Content.ReadFromJsonAsync<TicketAnswer>(ct); }
        catch (System.Text.Json.JsonException) { }
        return (answer.StatusCode, ticket is { Ticket.Length: > 0 } ? ticket : null);
    }

    /// <summary>
    /// The server's answer, its status and how long it asks to be left alone; no answer for a body that
    /// carries none (a proxy's error page).
    /// </summary>
    public async Task<(HttpStatusCode Status, SubmitAnswer? Answer, TimeSpan? RetryAfter)> SubmitAsync(Identity who, Outbox.Report report, CancellationToken ct)
    {
        using var request = Authorized(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(report.Board)}/scores?name={Uri.EscapeDataString(report.Name)}", who);
        request.Content = new ByteArrayContent(report.Replay);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // a refusal comes as a problem body that holds the same fields
        request.Headers.Accept.ParseAdd("application/json");
        request.Headers.Accept.ParseAdd("application/problem+json");
        using var answer = await _http.SendAsync(request, ct);
        SubmitAnswer? parsed = null;
        if (answer.Content.Headers.ContentType?.MediaType is "application/json" or "application/problem+json")
            try { parsed = await answer.Content.ReadFromJsonAsync<SubmitAnswer>(ct); }
            catch (System.Text.Json.JsonException) { }
        return (answer.StatusCode, parsed is { Status: not null } ? parsed : null, RetryAfter(answer));
    }

    /// <summary>Retry-After as seconds or as a date, from now; none when the answer has none.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage answer) => answer.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - DateTimeOffset.UtcNow,
        _ => null,
    };

    private static HttpRequestMessage Authorized(HttpMethod method, string path, Identity who)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", who.PlayerId + "." + who.Token);
        return request;
    }

    /// <summary>
    /// The board's top and the player's place on it; with <paramref name="period"/> ("day", "week" or
    /// "all"), the board of that period in the board's family that holds the server's today.
    /// </summary>
    public async Task<BoardPage?> BoardAsync(string board, string? playerId, string? period, CancellationToken ct) =>
        await _http.GetFromJsonAsync<BoardPage>($"v1/boards/{Uri.EscapeDataString(board)}?top=10&around=3"
            + (playerId == null ? "" : "&player=" + Uri.EscapeDataString(playerId))
            + (period == null ? "" : "&period=" + Uri.EscapeDataString(period)), ct);

    /// <summary>
    /// Today's challenge by the server's clock; with the player's identity, their tries left too. The
    /// status comes along: 401 means the server no longer knows the identity.
    /// </summary>
    public async Task<(HttpStatusCode Status, DailyAnswer? Daily)> DailyAsync(Identity? who, CancellationToken ct)
    {
        using var request = who == null ? new HttpRequestMessage(HttpMethod.Get, "v1/daily") : Authorized(HttpMethod.Get, "v1/daily", who);
        using var answer = await _http.SendAsync(request, ct);
        if (answer.StatusCode != HttpStatusCode.OK) return (answer.StatusCode, null);
        DailyAnswer? daily = null;
        try { daily = await answer.Content.ReadFromJsonAsync<DailyAnswer>(ct); }
        catch (System.Text.Json.JsonException) { }
        return (answer.StatusCode, daily is { Board.Length: > 0 } ? daily : null);
    }

    public async Task<byte[]> ReplayAsync(string hash, CancellationToken ct) =>
        await _http.GetByteArrayAsync("v1/replays/" + Uri.EscapeDataString(hash), ct);

    public void Dispose() => _http.Dispose();
}
