using Server.Storage;

namespace Server.Review;

/// <summary>
/// An operator's review of held battles, the same from the command line and the admin endpoint:
/// the list with each battle's figures, and decisions (approve: it ranks; reject; ban a player: their
/// entries leave every board), each logged with who made it and when.
/// </summary>
public sealed class OperatorReview(IScoreStore store, ILogger log, TimeProvider clock)
{
    public Task<IReadOnlyList<HeldBattle>> ListAsync(CancellationToken ct = default) => store.HeldAsync(ct);

    /// <summary>The decision's line; none when no battle of that ticket is held.</summary>
    public async Task<string?> DecideAsync(string ticket, bool approve, string who, CancellationToken ct = default)
    {
        var held = await store.DecideAsync(ticket, approve, who, ct);
        if (held == null) return null;
        var line = $"{who} {(approve ? "approved" : "rejected")} the held battle {held.Ticket} of player {held.PlayerId} on {held.Board} (score {held.Score}) at {clock.GetUtcNow():O}";
        log.LogInformation("review: {Decision}", line);
        return line;
    }

    /// <summary>The ban's line; none when there is no such player to ban (unknown, or banned already).</summary>
    public async Task<string?> BanAsync(string player, string who, CancellationToken ct = default)
    {
        if (await store.BanAsync(player, who, ct) is not { } removed) return null;
        var line = $"{who} banned player {player}, {removed} entries removed from the boards, at {clock.GetUtcNow():O}";
        log.LogInformation("review: {Decision}", line);
        return line;
    }

    /// <summary>A held battle on one line, with how to watch it.</summary>
    public static string Describe(HeldBattle b) =>
        $"{b.Ticket} board {b.Board} player {b.PlayerId} \"{b.Name}\" score {b.Score} ticket {b.Issued:O} sent {b.FirstAttempt:O} "
        + $"replay /v1/replays/{b.ReplayHash} figures {b.Figures ?? "none"}: {b.Reason}";
}
