using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// A log line put together in a buffer kept per thread: the time if given, "level text" and, if
/// asked, the line break. The sinks write it out before the thread composes another, so a line
/// costs no new memory.
/// </summary>
internal static class LogLine
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // "2027-01-01T02:38:00.123Z"
    private const int TimeChars = 24;

    [ThreadStatic] private static char[]? t_chars;

    public static ReadOnlySpan<char> Compose(string level, string text, bool newline) => Compose(null, level, text, newline);

    public static ReadOnlySpan<char> Compose(DateTimeOffset? time, string level, string text, bool newline)
    {
        int start = time is null ? 0 : TimeChars + 1;
        int length = start + level.Length + 1 + text.Length + (newline ? 1 : 0);
        var chars = t_chars is { } kept && kept.Length >= length ? kept : t_chars = new char[Math.Max(length, 256)];
        if (time is { } t)
        {
            t.UtcDateTime.TryFormat(chars, out _, TimeFormat, CultureInfo.InvariantCulture);
            chars[TimeChars] = ' ';
        }
        level.CopyTo(chars.AsSpan(start));
        chars[start + level.Length] = ' ';
        text.CopyTo(chars.AsSpan(start + level.Length + 1));
        if (newline) chars[length - 1] = '\n';
        return chars.AsSpan(0, length);
    }
}
