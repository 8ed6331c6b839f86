namespace Server.Storage;

/// <summary>What asking to check a battle on a ticket found: the ticket (none when it is not the submitter's for this board) and whether the check may go on.</summary>
public sealed record TicketClaim(TicketClaimOutcome Outcome, Ticket? Ticket);

public enum TicketClaimOutcome
{
    /// <summary>The ticket is the submitter's, for this board, in time, and now marked as being checked.</summary>
    Claimed,
    /// <summary>No such ticket of this player for this board; nothing about any ticket changed.</summary>
    Unknown,
    /// <summary>A battle of this ticket was already taken, refused, or is being checked now.</summary>
    Used,
    /// <summary>The first attempt came after the ticket's lifetime; the ticket is now rejected.</summary>
    Expired,
}
