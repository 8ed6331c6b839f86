namespace Server.Ranked;

/// <summary>Why a ranked battle is not ranked as it stands: refused (this battle is wrong, at a frame where known) or held for an operator's review.</summary>
public sealed record RankedFinding(bool Held, string Reason, int? Frame = null);
