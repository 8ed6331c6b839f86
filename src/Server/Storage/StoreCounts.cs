/*
 * Carries the row totals that CountsAsync reads from four tables.
 */
namespace Server.Storage;

public sealed record StoreCounts(long Players, long Scores, long Submissions, long Replays);
