using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// The log: every entry goes to every sink, one entry one line. Text from outside (a profile
/// name, a settings value, content) cannot forge a line or reach the terminal raw: control
/// characters and the marks that turn the direction of text round (an override would show the
/// rest of a line backwards) are written escaped (\n, \u001B, \u202E), and an entry longer than
/// <see cref="MaxEntryChars"/> is cut. A sink that fails (a full disk, a closed pipe) is dropped
/// with one line to the others rather than taking the game down.
/// </summary>
public sealed class Log
{
    /// <summary>The longest entry written whole; a stack trace fits, a pasted novel does not.</summary>
    public const int MaxEntryChars = 16_384;

    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Debug lines are written only when asked for (off by default): a player's log holds the game's own lines.</summary>
    public bool WritesDebug { get; set; }

    public void Debug(string text)
    {
        if (WritesDebug) Write(LogLevel.Debug, text);
    }

    /// <summary>How many entries have been written, so a caller can tell whether some work had anything to say.</summary>
    public long Entries { get; private set; }

    public void Write(LogLevel level, string text)
    {
        Entries++;
        var entry = Escape(Bound(text));
        List<(ILogSink Sink, Exception Error)>? failed = null;
        foreach (var sink in _sinks)
        {
            try { sink.Write(level, entry); }
            catch (Exception e) { (failed ??= new()).Add((sink, e)); }
        }
        if (failed == null) return;
        foreach (var (sink, _) in failed) _sinks.Remove(sink);
        foreach (var (sink, e) in failed) Error($"the log {sink} could not be written ({e.Message}); it is dropped");
    }

    /// <summary>
    /// An exception with its stack as one line, the stack's lines joined by " | ", so a log file
    /// keeps one entry a line and a failure is found with one grep.
    /// </summary>
    public static string OneLine(Exception e) => JoinLines(e.ToString());

    /// <summary>Text of several lines as one, its lines joined by " | " as a stack is.</summary>
    public static string JoinLines(string text) =>
        string.Join(" | ", text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    // A table up to the last of them rather than SearchValues: the search code SearchValues makes
    // for a set like this one is not compiled ahead, and the start's first entry waited some 6 ms for it.
    private static readonly bool[] Unsafe = UnsafeChars();

    private static bool[] UnsafeChars()
    {
        var table = new bool['\u2069' + 1];
        for (int c = 0; c < 0xA0; c++) table[c] = char.IsControl((char)c);
        table['\u2028'] = table['\u2029'] = true;
        // the direction marks, embeddings, overrides and isolates
        table['\u061C'] = table['\u200E'] = table['\u200F'] = true;
        for (char c = '\u202A'; c <= '\u202E'; c++) table[c] = true;
        for (char c = '\u2066'; c <= '\u2069'; c++) table[c] = true;
        return table;
    }

    private static bool IsUnsafe(char c) => c < Unsafe.Length && Unsafe[c];

    private static int FirstUnsafe(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (IsUnsafe(text[i])) return i;
        return -1;
    }

    /// <summary>The text with control characters (and the Unicode line breaks and direction controls) written as escapes; other text as it is.</summary>
    public static string Escape(string text)
    {
        int first = FirstUnsafe(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (IsUnsafe(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static string Bound(string text)
    {
        if (text.Length <= MaxEntryChars) return text;
        int cut = char.IsHighSurrogate(text[MaxEntryChars - 1]) ? MaxEntryChars - 1 : MaxEntryChars;
        return string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, cut)}... ({text.Length - cut} more characters)");
    }

    /// <summary>The lower-case name of a level, as written in log files.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Debug => "debug",
        _ => "error",
    };
}
