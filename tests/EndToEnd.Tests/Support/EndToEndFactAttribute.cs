namespace EndToEnd.Tests.Support;

/// <summary>A test that runs the game in a window: skipped, saying why, only where no display can be had.</summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    public EndToEndFactAttribute()
    {
        if (VirtualDisplay.Missing is { } reason) Skip = reason;
    }
}

/// <summary>The same for theories (one for each store, say).</summary>
public sealed class EndToEndTheoryAttribute : TheoryAttribute
{
    public EndToEndTheoryAttribute()
    {
        if (VirtualDisplay.Missing is { } reason) Skip = reason;
    }
}
