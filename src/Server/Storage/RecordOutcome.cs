namespace Server.Storage;

/// <summary>What recording a verified battle changed.</summary>
public enum RecordOutcome
{
    /// <summary>The score is the player's new entry on the board.</summary>
    Improved,
    /// <summary>The player's entry already holds a score as good; the submission is remembered.</summary>
    Kept,
    /// <summary>This very replay was recorded before for the same player; nothing changed.</summary>
    Duplicate,
    /// <summary>This replay was recorded before for another player; nothing changed.</summary>
    OtherOwner,
    /// <summary>The battle's ticket was closed by another submission of it first; nothing changed.</summary>
    TicketTaken,
}
