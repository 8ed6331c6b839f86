using System.Security.Cryptography;
using Contract;
using Game.Services.Online;
using Server.Limits;
using Server.Players;
using Server.Storage;

namespace Server.Api;

/// <summary>
/// A ranked battle's ticket, asked for at the start click: an id, the seed the battle must draw its
/// line with (from the system's cryptographic source, so nothing the client chose or saw before
/// tells the line), when it was issued and until when its battle is taken. A ticket for the day's
/// challenge carries the day's seed, the same for everyone, and is given on that UTC day only and
/// within the day's tries.
/// </summary>
public static class TicketEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/v1/boards/{board}/tickets", async (string board, HttpRequest request,
        IScoreStore store, PlayerRateLimiter limits, ServerOptions options, TimeProvider clock, CancellationToken ct) =>
    {
        if (!BoardId.IsValid(board)) return ScoreEndpoints.Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "no such board id");
        var player = await PlayerTokens.AuthenticateAsync(request.Headers.Authorization, store, ct);
        if (player == null) return ScoreEndpoints.Answer(StatusCodes.Status401Unauthorized, SubmitAnswer.Refused, "sign in first: the player token is missing or wrong");
        using var lease = limits.Acquire("ticket " + player);
        if (!lease.IsAcquired) return ScoreEndpoints.Answer(StatusCodes.Status429TooManyRequests, SubmitAnswer.Refused, "too many tickets asked for; try again later");
        // a day's seed is drawn the same way, once, by the day's first ticket, and kept
        int seed = BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4));
        var lifetime = TimeSpan.FromHours(options.TicketHours);
        Ticket? ticket;
        if (BoardPeriods.IsDaily(board))
        {
            if (BoardPeriods.DayOf(board) is not { } day) return ScoreEndpoints.Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "the daily challenge's board is named by its day: ask /v1/daily");
            if (day != BoardPeriods.Today(clock)) return ScoreEndpoints.Answer(StatusCodes.Status403Forbidden, SubmitAnswer.Refused, "that day's challenge is not today's: ask /v1/daily");
            ticket = await store.IssueDailyTicketAsync(board, player, seed, lifetime, options.DailyTries, ct);
            if (ticket == null) return ScoreEndpoints.Answer(StatusCodes.Status403Forbidden, SubmitAnswer.Refused, "today's tries are all taken");
        }
        else ticket = await store.IssueTicketAsync(board, player, seed, lifetime, ct);
        return Results.Json(new TicketAnswer(ticket.Id, ticket.Seed, ticket.Issued, ticket.Expires));
    }).RequireRateLimiting(RateLimits.Submits);
}
