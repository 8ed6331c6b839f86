using System.Globalization;
using System.Text;

namespace Server;

/// <summary>
/// Text that reaches the server's log from outside it (an exception's message may quote what a
/// client sent): on one line, its control characters written as \uXXXX, so no client can forge a
/// line of the log or reach the terminal that reads it.
/// </summary>
public static class LogText
{
    public static string Escape(string text)
    {
        var line = new StringBuilder(text.Length);
        foreach (var c in text)
            if (char.IsControl(c)) line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else line.Append(c);
        return line.ToString();
    }

    /// <summary>A failure with its stack on one line, the stack's lines joined by " | ".</summary>
    public static string OneLine(Exception e) => string.Join(" | ", e.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(Escape));
}
