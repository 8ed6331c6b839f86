namespace Engine.Platform;

/// <summary>
/// A log line put together in a buffer kept per thread: "level text" and, if asked, the line break.
/// The sinks write it out before the thread composes another, so a line costs no new memory.
/// </summary>
internal static class LogLine
{
    [ThreadStatic] private static char[]? t_chars;

    public static ReadOnlySpan<char> Compose(string level, string text, bool newline)
    {
        int length = level.Length + 1 + text.Length + (newline ? 1 : 0);
        var chars = t_chars is { } kept && kept.Length >= length ? kept : t_chars = new char[Math.Max(length, 256)];
        level.CopyTo(chars);
        chars[level.Length] = ' ';
        text.CopyTo(chars.AsSpan(level.Length + 1));
        if (newline) chars[length - 1] = '\n';
        return chars.AsSpan(0, length);
    }
}
