namespace Server.Storage;

/// <summary>
/// What looking up a battle's ticket found: the ticket (none when it is not the submitter's for this board), whether the
/// check may go on, and for a used ticket what its battle was answered (none when a server of an earlier version closed it).
/// </summary>
public sealed record TicketClaim(TicketClaimOutcome Outcome, Ticket? Ticket, TicketVerdict? Verdict = null);

public enum TicketClaimOutcome
{
    /// <summary>The ticket is the submitter's, for this board, in time, and open: the battle's outcome closes it.</summary>
    Open,
    /// <summary>No such ticket of this player for this board; nothing about any ticket changed.</summary>
    Unknown,
    /// <summary>A battle of this ticket was already taken or refused.</summary>
    Used,
    /// <summary>The first attempt came after the ticket's lifetime.</summary>
    Expired,
}
