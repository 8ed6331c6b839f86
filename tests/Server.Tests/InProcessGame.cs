namespace Server.Tests;

/// <summary>Tests that run the game in this process take turns: the game keeps its state in process-wide hubs.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "the game in this process";
}
