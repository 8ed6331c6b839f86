namespace Contract;

/// <summary>
/// The server's verdict on a submitted battle: <see cref="Recorded"/> (replayed to the same result;
/// the score and its rank), <see cref="Rejected"/> (the replay does not prove its result; the frame
/// where it parted, when known), <see cref="Held"/> (it verified, and waits for an operator's review
/// before it ranks: delivered all the same) or <see cref="Refused"/> (bad input, a limit, the server busy).
/// </summary>
public sealed record SubmitAnswer(string Status, string Reason, long? Score = null, long? Rank = null, int? Frame = null)
{
    public const string Recorded = "recorded";
    public const string Rejected = "rejected";
    public const string Refused = "refused";
    public const string Held = "held";
}
