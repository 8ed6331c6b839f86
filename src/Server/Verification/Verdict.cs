namespace Server.Verification;

/// <summary>
/// A verification's outcome: its kind, a line for the player, and for a verified replay its score
/// and the hash of its content (the same battle gives the same hash however its file was packed),
/// its answers' figures and what is wrong with its start values, where the worker found them.
/// </summary>
public sealed record Verdict(VerdictKind Kind, string Reason, long Score = 0, string ContentHash = "", int? Frame = null,
    Game.Replays.AnswerFigures? Figures = null, string? StartProblem = null);
