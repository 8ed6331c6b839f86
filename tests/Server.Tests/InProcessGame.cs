namespace Server.Tests;

/// <summary>
/// Tests that start servers with their verification workers take turns: each game has its own context,
/// but their workers' warm-ups and checks race their time limits, and all at once on a loaded machine
/// a replacement worker's warm-up outlasted a check's limit.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "the game in this process";
}
