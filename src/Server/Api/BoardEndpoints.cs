using Game.Services.Online;
using Server.Limits;
using Server.Storage;

namespace Server.Api;

/// <summary>
/// Reading the boards: the top, a player's own entry with their neighbours, and each entry's replay by
/// its hash. A period (day, week or all) reads the board's family's board of that period holding the
/// date given (by default a day's challenge's own day, else today by the server's clock).
/// </summary>
public static class BoardEndpoints
{
    public const int MaxTop = 100;
    public const int MaxAround = 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/boards/{board}", async (string board, string? player, int? top, int? around, string? period, string? on,
            IScoreStore store, TimeProvider clock, CancellationToken ct) =>
        {
            if (!BoardId.IsValid(board)) return Refused("no such board id");
            if (period != null)
            {
                if (!DateOnly.TryParseExact(on ?? "", "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day))
                {
                    if (on != null) return Refused("on= takes a date as YYYY-MM-DD");
                    day = BoardPeriods.DayOf(board) ?? BoardPeriods.Today(clock);
                }
                if (BoardPeriods.Of(board, period, day) is not { } periodBoard) return Refused("period= takes day, week or all");
                board = periodBoard;
            }
            return Results.Json(await store.PageAsync(board, string.IsNullOrEmpty(player) ? null : player,
                Math.Clamp(top ?? 10, 1, MaxTop), Math.Clamp(around ?? 3, 0, MaxAround), ct));
        }).RequireRateLimiting(RateLimits.Reads);

        app.MapGet("/v1/replays/{hash}", async (string hash, IScoreStore store, CancellationToken ct) =>
            hash.Length == 64 && hash.All(char.IsAsciiHexDigitLower) && await store.ReplayAsync(hash, ct) is { } replay
                ? Results.Bytes(replay, "application/octet-stream")
                : Results.NotFound()).RequireRateLimiting(RateLimits.Reads);
    }

    private static Problem Refused(string reason) => Problem.Refused(StatusCodes.Status400BadRequest, reason);
}
