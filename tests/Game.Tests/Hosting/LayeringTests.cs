namespace Game.Tests.Hosting;

/// <summary>The game stands on the engine alone: no window library, no network client, no wire format.</summary>
public class LayeringTests
{
    [Fact]
    public void The_game_references_the_engine_and_the_runtime_only()
    {
        var referenced = typeof(GameModule).Assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(name => name != "netstandard" && !name.StartsWith("System", StringComparison.Ordinal) && !name.StartsWith("Microsoft", StringComparison.Ordinal));
        Assert.Equal(["Engine"], referenced);
    }
}
