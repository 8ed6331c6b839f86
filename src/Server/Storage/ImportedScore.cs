namespace Server.Storage;

/// <summary>An entry loaded as it is, without a replay.</summary>
public sealed record ImportedScore(string PlayerId, string Name, long Score);
