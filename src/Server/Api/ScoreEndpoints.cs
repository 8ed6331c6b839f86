using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Contract;
using Engine.Replays;
using Game.Replays;
using Server.Limits;
using Server.Players;
using Server.Ranked;
using Server.Storage;
using Server.Verification;

namespace Server.Api;

/// <summary>
/// Submitting a battle: the replay as the body, the player's token in the Authorization header and
/// their name in the query. The upload is size-checked before it is read in full, the player's rate
/// is checked once they are proven, and the score is recorded only when the replay verifies. A
/// battle is taken only on a ticket, once per ticket, from the ticket's player on its board, when
/// its clock and frames are a real window's; one that could not be checked now is answered 503 with when to
/// try again, so no earned score is lost to a busy or failing worker. The same upload sent again on its used
/// ticket (its game closed before the answer came) is given the answer it was first given.
/// </summary>
public static class ScoreEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost("/v1/boards/{board}/scores", Submit).RequireRateLimiting(RateLimits.Submits);

    private static async Task<IResult> Submit(string board, string? name, HttpRequest request, IScoreStore store, VerificationQueue queue,
        PlayerRateLimiter limits, UploadBudget budget, ServerMetrics metrics, ServerOptions options, ChecksUnderWay underWay, CancellationToken ct)
    {
        // An answer given before the upload is read closes the connection: its unread body is not waited for.
        request.HttpContext.Response.Headers.Connection = "close";
        if (!BoardId.IsValid(board)) return Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "no such board id");
        if (request.ContentLength > options.MaxReplayBytes) return TooLarge(options);
        var player = await PlayerTokens.AuthenticateAsync(request.Headers.Authorization, store, ct);
        if (player == null) return Answer(StatusCodes.Status401Unauthorized, SubmitAnswer.Refused, "sign in first: the player token is missing or wrong");
        using var lease = limits.Acquire(player);
        if (!lease.IsAcquired) return Answer(StatusCodes.Status429TooManyRequests, SubmitAnswer.Refused, "too many submissions; try again later");

        using var place = queue.TryReserve();
        if (place == null) return Later(request, options, "the server is busy verifying; try again later");
        // a chunked upload gives no length up front, so it takes the most a replay may be
        using var share = budget.TryTake(request.ContentLength ?? options.MaxReplayBytes);
        if (share == null) return Answer(StatusCodes.Status503ServiceUnavailable, SubmitAnswer.Refused, "the server is busy receiving uploads; try again later");
        byte[]? replay;
        try { replay = await ReadCapped(request, options, ct); }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested) { return SlowUpload(); }
        catch (BadHttpRequestException e)
        {
            return e.StatusCode switch
            {
                StatusCodes.Status408RequestTimeout => SlowUpload(),
                StatusCodes.Status413PayloadTooLarge => TooLarge(options),
                _ => Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "the upload was cut short"),
            };
        }
        if (replay == null) return TooLarge(options);
        request.HttpContext.Response.Headers.Remove("Connection");
        if (replay.Length == 0) return Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, "the upload holds no replay");

        // Bytes that are no replay are the verifier's to refuse; a replay without a ticket ranks nowhere.
        if (ReplayFile.Read(replay).Replay is not { } parsed) return Unreadable(await place.VerifyAsync(replay));
        if (parsed.Value(BattleReplay.TicketValue) is not { } ticketId) return Rejected(Unticketed);
        var upload = Convert.ToHexStringLower(SHA256.HashData(replay));
        using var turn = underWay.TryBegin(player, upload);
        if (turn == null) return Later(request, options, "this battle is being checked since it was first sent; its answer comes on the next try");
        var claim = await store.FindTicketAsync(ticketId, player, board, ct);
        switch (claim.Outcome)
        {
            case TicketClaimOutcome.Unknown:
                return Rejected("the battle's ticket is not one this server gave you for this board");
            case TicketClaimOutcome.Used:
                return await Again(store, claim, upload, ct);
        }
        var ticket = claim.Ticket!;
        // a used ticket, found closed after the check, is answered by what closed it
        async Task<IResult> Closed() => await Again(store, await store.FindTicketAsync(ticketId, player, board, ct), upload, ct);
        async Task<IResult> Refuse(string reason, int? frame) =>
            await store.RejectTicketAsync(ticket, reason, frame, upload, CancellationToken.None) ? Rejected(reason, frame) : await Closed();

        if (claim.Outcome == TicketClaimOutcome.Expired) return await Refuse("the battle's ticket had expired when it was first sent", null);
        var finding = RankedChecks.Refusal(parsed, ticket) ?? RankedChecks.Lateness(parsed, ticket, options);
        if (finding is { Held: false }) return await Refuse(finding.Reason, finding.Frame);

        var verdict = await place.VerifyAsync(replay);
        switch (verdict.Kind)
        {
            case VerdictKind.Mismatch:
                return await Refuse(verdict.Reason, verdict.Frame);
            case VerdictKind.Invalid:
                await store.RejectTicketAsync(ticket, verdict.Reason, null, upload, CancellationToken.None);
                return Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, verdict.Reason);
            case VerdictKind.OverLimit or VerdictKind.Unavailable:
                int attempts = await store.ReleaseTicketAsync(ticket, counted: true, CancellationToken.None);
                if (attempts < options.CheckAttempts) return Later(request, options, verdict.Reason + "; it is checked again on the next try");
                return await Refuse(string.Create(CultureInfo.InvariantCulture, $"{verdict.Reason}, on each of {attempts} tries"), null);
        }

        var battle = new VerifiedScore(board, player, NameCleaner.Clean(name), verdict.Score, verdict.ContentHash, replay, ticket,
            BoardPeriods.Also(board, ticket.Issued), upload);
        if (verdict.StartProblem is { } start) return await Refuse("the battle starts from values the game could not hold: " + start, 0);
        var held = string.Join("; ", new[] { finding?.Reason, verdict.Figures is { } f ? HumanBounds.Beyond(f, options) : null }.OfType<string>());
        if (held.Length > 0)
        {
            if (!await store.HoldAsync(battle, held, verdict.Figures is { } figures ? JsonSerializer.Serialize(figures) : null, CancellationToken.None))
                return await Closed();
            metrics.BattlesHeld.Inc();
            return Results.Json(new SubmitAnswer(SubmitAnswer.Held, "held for review: " + held, verdict.Score), statusCode: StatusCodes.Status202Accepted);
        }
        var outcome = await store.RecordAsync(battle, CancellationToken.None);
        if (outcome == RecordOutcome.TicketTaken) return await Closed();
        if (outcome == RecordOutcome.OtherOwner)
            return Answer(StatusCodes.Status409Conflict, SubmitAnswer.Rejected, "this battle was already recorded for another player");
        var entry = await store.EntryAsync(board, player, ct);
        return Results.Json(new SubmitAnswer(SubmitAnswer.Recorded, outcome == RecordOutcome.Improved ? "a new best" : "recorded; the best stays",
            verdict.Score, entry?.Rank));
    }

    /// <summary>Why a battle without a ticket is refused: only a battle on a seed the server drew can be proven played in real time by its player.</summary>
    internal const string Unticketed = "the battle has no ticket: only battles played on a ticket of this server rank (an unranked battle stays on the game's own board)";

    /// <summary>The answer to an upload that is no replay, as the verifier found it (or could not look at it now).</summary>
    private static IResult Unreadable(Verdict verdict) => verdict.Kind switch
    {
        VerdictKind.Unavailable => Answer(StatusCodes.Status503ServiceUnavailable, SubmitAnswer.Refused, verdict.Reason),
        VerdictKind.OverLimit => Answer(StatusCodes.Status422UnprocessableEntity, SubmitAnswer.Refused, verdict.Reason),
        VerdictKind.Invalid => Answer(StatusCodes.Status400BadRequest, SubmitAnswer.Refused, verdict.Reason),
        // a verifier that read what this server could not still finds no ticket in it
        _ => Rejected(Unticketed),
    };

    /// <summary>
    /// A used ticket: the upload that closed it, sent again, gets the answer it was first given (recorded with
    /// the player's rank now, held, or rejected with its frame); any other battle on it is refused.
    /// </summary>
    private static async Task<IResult> Again(IScoreStore store, TicketClaim claim, string upload, CancellationToken ct)
    {
        if (claim.Verdict is not { } first || first.Upload != upload)
            return Answer(StatusCodes.Status409Conflict, SubmitAnswer.Refused, "a battle of this ticket was already submitted: a ticket takes one battle");
        var ticket = claim.Ticket!;
        return first.State switch
        {
            TicketState.Recorded => Results.Json(new SubmitAnswer(SubmitAnswer.Recorded, first.Reviewed ? "recorded on review" : "recorded when it was first sent",
                first.Score, (await store.EntryAsync(ticket.Board, ticket.PlayerId, ct))?.Rank)),
            TicketState.Held => Results.Json(new SubmitAnswer(SubmitAnswer.Held, "held for review: " + first.Reason, first.Score),
                statusCode: StatusCodes.Status202Accepted),
            _ => Rejected(first.Reviewed ? "rejected on review" : first.Reason ?? "the battle was refused", first.Frame),
        };
    }

    private static Problem Rejected(string reason, int? frame = null) =>
        new Problem(StatusCodes.Status422UnprocessableEntity, new SubmitAnswer(SubmitAnswer.Rejected, reason, Frame: frame));

    /// <summary>It could not be checked now: the game keeps the report and sends it again, not before Retry-After.</summary>
    private static IResult Later(HttpRequest request, ServerOptions options, string reason)
    {
        request.HttpContext.Response.Headers.RetryAfter = options.RetrySeconds.ToString(CultureInfo.InvariantCulture);
        return Answer(StatusCodes.Status503ServiceUnavailable, SubmitAnswer.Refused, reason);
    }

    private static IResult TooLarge(ServerOptions options) =>
        Answer(StatusCodes.Status413PayloadTooLarge, SubmitAnswer.Refused, $"a replay may hold at most {options.MaxReplayBytes} bytes");

    internal static IResult Answer(int status, string kind, string reason) => new Problem(status, new SubmitAnswer(kind, reason));

    private static IResult SlowUpload() =>
        Answer(StatusCodes.Status408RequestTimeout, SubmitAnswer.Refused, "the upload arrived too slowly; try again");

    /// <summary>
    /// The body, or none when it runs past <see cref="ServerOptions.MaxReplayBytes"/> (a chunked upload gives no length up front).
    /// The whole of it must arrive within <see cref="ServerOptions.UploadSeconds"/>: Kestrel's minimum rate is an average
    /// since the start, which a body sent nearly whole and then held keeps above its floor for an hour.
    /// </summary>
    private static async Task<byte[]?> ReadCapped(HttpRequest request, ServerOptions options, CancellationToken ct)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(TimeSpan.FromSeconds(options.UploadSeconds));
        if (request.ContentLength is { } length)
        {
            var exact = new byte[length];
            await request.Body.ReadExactlyAsync(exact, deadline.Token);
            return exact;
        }
        var max = options.MaxReplayBytes;
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, deadline.Token)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
