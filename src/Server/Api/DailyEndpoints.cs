using Contract;
using Game.Services.Online;
using Server.Limits;
using Server.Players;
using Server.Storage;

namespace Server.Api;

/// <summary>
/// Today's challenge by the server's clock: its board, date and end, the tries a player has and,
/// when the player's token comes along, how many are left. The board changes at 00:00 UTC; past
/// days' boards stay readable by their ids.
/// </summary>
public static class DailyEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/v1/daily", async (HttpRequest request, IScoreStore store,
        ServerOptions options, TimeProvider clock, CancellationToken ct) =>
    {
        var today = BoardPeriods.Today(clock);
        var board = BoardPeriods.DailyBoard(today);
        int? tries = options.DailyTries > 0 ? options.DailyTries : null;
        int? left = null;
        if (!string.IsNullOrEmpty(request.Headers.Authorization))
        {
            var player = await PlayerTokens.AuthenticateAsync(request.Headers.Authorization, store, ct);
            if (player == null) return ScoreEndpoints.Answer(StatusCodes.Status401Unauthorized, SubmitAnswer.Refused, "sign in first: the player token is missing or wrong");
            if (tries is { } n) left = Math.Max(0, n - await store.TicketsTakenAsync(board, player, ct));
        }
        var ends = new DateTimeOffset(today.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        return Results.Json(new DailyAnswer(board, today, ends, tries, left));
    }).RequireRateLimiting(RateLimits.Reads);
}
