namespace Server.Storage;

/// <summary>Where a ticket stands; the numbers are stored.</summary>
public enum TicketState
{
    /// <summary>Issued; no battle of it was taken.</summary>
    Open = 0,
    /// <summary>Written by servers of earlier versions while a submission of it was checked; taken as open.</summary>
    Checking = 1,
    /// <summary>Its battle is on the board (or was beaten there by the player's better one).</summary>
    Recorded = 2,
    /// <summary>Its battle verified but waits for an operator's decision.</summary>
    Held = 3,
    /// <summary>Its battle was refused, or an operator rejected it: no other battle is taken on it.</summary>
    Rejected = 4,
}
