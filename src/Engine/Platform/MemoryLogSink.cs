namespace Engine.Platform;

/// <summary>Keeps every entry in memory, so tests can read what the game wrote.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Entries => _entries;

    public void Write(LogLevel level, string text) => _entries.Add((level, text));

    public IEnumerable<string> At(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Text);

    public void Clear() => _entries.Clear();
}
