using System.Security.Cryptography;
using Game.Services.Online;
using Server.Limits;
using Server.Players;
using Server.Storage;

namespace Server.Api;

/// <summary>
/// A ranked battle's ticket, asked for at the start click: an id, the seed the battle must draw its
/// line with (from the system's cryptographic source, so nothing the client chose or saw before
/// tells the line), when it was issued and until when its battle is taken.
/// </summary>
public static class TicketEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/v1/boards/{board}/tickets", async (string board, HttpRequest request,
        IScoreStore store, PlayerRateLimiter limits, ServerOptions options, CancellationToken ct) =>
    {
        if (!BoardId.IsValid(board)) return ScoreEndpoints.Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "no such board id");
        var player = await PlayerTokens.AuthenticateAsync(request.Headers.Authorization, store, ct);
        if (player == null) return ScoreEndpoints.Answer(StatusCodes.Status401Unauthorized, SubmitAnswer.Refused, "sign in first: the player token is missing or wrong");
        using var lease = limits.Acquire("ticket " + player);
        if (!lease.IsAcquired) return ScoreEndpoints.Answer(StatusCodes.Status429TooManyRequests, SubmitAnswer.Refused, "too many tickets asked for; try again later");
        var ticket = await store.IssueTicketAsync(board, player, BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4)), TimeSpan.FromHours(options.TicketHours), ct);
        return Results.Json(new TicketAnswer(ticket.Id, ticket.Seed, ticket.Issued, ticket.Expires));
    }).RequireRateLimiting(RateLimits.Submits);
}
