namespace Server.Storage;

/// <summary>
/// What a closed ticket's battle was answered, kept with the ticket so that the same upload sent again
/// (its game closed before the answer came) is given that answer again: the upload's SHA-256, where it
/// stands, why (held or refused), its score, the frame a refusal names, and whether an operator decided it.
/// </summary>
public sealed record TicketVerdict(string Upload, TicketState State, string? Reason, long? Score, int? Frame, bool Reviewed);
