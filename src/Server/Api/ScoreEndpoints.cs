/*
 * Takes one submission through a chain of checks, each of which can end it with its own status.
 * Submit checks the board id and declared size, then the token and the player's rate, and only
 * then reads the body and hands it to the verification queue. A verdict that passes is recorded in
 * the store, and the answer carries the rank read back afterwards.
 */
using System.Threading.RateLimiting;
using Game.Services.Online;
using Server.Players;
using Server.Storage;
using Server.Verification;

namespace Server.Api;

/// <summary>
/// Submitting a battle: the replay as the body, the player's token in the Authorization header and
/// their name in the query. The upload is size-checked before it is read in full, the player's rate
/// is checked once they are proven, and the score is recorded only when the replay verifies.
/// </summary>
public static class ScoreEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/v1/boards/{board}/scores", Submit);

    private static async Task<IResult> Submit(string board, string? name, HttpRequest request, IScoreStore store, VerificationQueue queue,
        PlayerRateLimiter limits, ServerOptions options, CancellationToken ct)
    {
        if (!BoardId.IsValid(board)) return Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "no such board id");
        // A missing length compares as false, so a chunked upload passes here and is measured in
        // ReadCapped.
        if (request.ContentLength > options.MaxReplayBytes) return TooLarge(options);
        var player = await PlayerTokens.AuthenticateAsync(request.Headers.Authorization, store, ct);
        if (player == null) return Answer(StatusCodes.Status401Unauthorized, SubmitAnswer.Refused, "sign in first: the player token is missing or wrong");
        // The permit is spent before the body is read, so uploads refused later count against the
        // player too. Disposing a fixed-window lease does not give the permit back.
        using var lease = limits.Acquire(player);
        if (!lease.IsAcquired) return Answer(StatusCodes.Status429TooManyRequests, SubmitAnswer.Refused, "too many submissions; try again later");

        var replay = await ReadCapped(request.Body, options.MaxReplayBytes, ct);
        if (replay == null) return TooLarge(options);
        if (replay.Length == 0) return Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "the upload holds no replay");

        // Null means the queue did not take the replay, so the client gets a 503 at once instead
        // of waiting.
        var pending = queue.TryVerify(replay);
        if (pending == null) return Answer(StatusCodes.Status503ServiceUnavailable, SubmitAnswer.Refused, "the server is busy verifying; try again later");
        var verdict = await pending;
        // Every kind listed here returns; any other falls through and is recorded, so a new
        // failing kind needs its own case.
        switch (verdict.Kind)
        {
            case VerdictKind.Mismatch:
                return Results.Json(new SubmitAnswer(SubmitAnswer.Rejected, verdict.Reason, Frame: verdict.Frame), statusCode: StatusCodes.Status422UnprocessableEntity);
            case VerdictKind.Invalid:
                return Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, verdict.Reason);
            case VerdictKind.OverLimit:
                return Answer(StatusCodes.Status422UnprocessableEntity, SubmitAnswer.Refused, verdict.Reason);
            case VerdictKind.Unavailable:
                return Answer(StatusCodes.Status503ServiceUnavailable, SubmitAnswer.Refused, verdict.Reason);
        }

        // Once verified, the score is recorded even if the client disconnects, hence no request
        // token.
        var outcome = await store.RecordAsync(new VerifiedScore(board, player, NameCleaner.Clean(name), verdict.Score, verdict.ContentHash, replay), CancellationToken.None);
        if (outcome == RecordOutcome.OtherOwner)
            return Answer(StatusCodes.Status409Conflict, SubmitAnswer.Rejected, "this battle was already recorded for another player");
        // The entry holds the player's best, so after a weaker battle the rank belongs to the
        // earlier score while the answer's score is this battle's.
        var entry = await store.EntryAsync(board, player, ct);
        return Results.Json(new SubmitAnswer(SubmitAnswer.Recorded, outcome == RecordOutcome.Improved ? "a new best" : "recorded; the best stays",
            verdict.Score, entry?.Rank));
    }

    private static IResult TooLarge(ServerOptions options) =>
        Answer(StatusCodes.Status413PayloadTooLarge, SubmitAnswer.Refused, $"a replay may hold at most {options.MaxReplayBytes} bytes");

    private static IResult Answer(int status, string kind, string reason) => Results.Json(new SubmitAnswer(kind, reason), statusCode: status);

    /// <summary>The body, or none when it runs past <paramref name="max"/> bytes (a chunked upload gives no length up front).</summary>
    private static async Task<byte[]?> ReadCapped(Stream body, int max, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            // Checked before the chunk is kept, so the buffer never grows past max: with max 100
            // and 90 held, a read of 20 returns null, while a read of 10 fits.
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
