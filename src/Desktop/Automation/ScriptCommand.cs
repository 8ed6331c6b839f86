/*
 * Turns script text into commands that ScriptRunner runs one by one. ParseAll hands each line that
 * is neither blank nor a comment to Parse, which cuts it at the first space into verb and argument
 * and then checks the argument as the verb demands. A bad line does not stop the parsing: it
 * becomes a command with Problem set, which the runner reports as a failure when its turn comes,
 * without executing it, and then goes on.
 */
using System.Globalization;

namespace Desktop.Automation;

/// <summary>One line of a script: its verb and argument, or why the line cannot be run.</summary>
public sealed record ScriptCommand(int Line, string Source, string Verb, string Argument, double Number, string? Problem)
{
    /// <summary>The second number of a line that has two (drag's DY; its DX is <see cref="Number"/>).</summary>
    public double Second { get; init; }

    private static readonly HashSet<string> s_pathVerbs = ["click", "press", "release"];
    private static readonly HashSet<string> s_fileVerbs = ["screenshot", "dump", "drawlist"];

    /// <summary>The commands of a script file; blank lines and lines starting with '#' are skipped.</summary>
    public static List<ScriptCommand> ParseAll(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            commands.Add(Parse(i + 1, lines[i]));
        }
        return commands;
    }

    public static ScriptCommand Parse(int lineNumber, string source)
    {
        var line = source.TrimStart();
        var space = line.IndexOf(' ');
        var verb = space < 0 ? line.Trim() : line[..space];
        // "type" keeps its text as written, inner and trailing spaces too; other arguments are trimmed
        var raw = space < 0 ? "" : line[(space + 1)..];
        var argument = verb == "type" ? raw.TrimEnd('\r') : raw.Trim();
        ScriptCommand Make(double number = 0, string? problem = null) => new(lineNumber, source.Trim(), verb, argument, number, problem);

        // These verbs need only a non-empty argument, and Number stays 0. "type" and two spaces
        // passes, its argument being one space; "click" and two spaces fails.
        if (s_pathVerbs.Contains(verb) || s_fileVerbs.Contains(verb) || verb is "key" or "pad" or "type")
            return argument.Length == 0 ? Make(problem: $"{verb} needs {(s_fileVerbs.Contains(verb) ? "a file" : verb == "key" ? "a key name" : verb == "pad" ? "a gamepad button" : verb == "type" ? "text" : "a node path")}") : Make();
        switch (verb)
        {
            case "scroll":
            case "drag":
            {
                // the numbers come last, so a path may hold spaces ("BattleMgr/Main Camera")
                var count = verb == "drag" ? 2 : 1;
                var usage = verb == "drag" ? "drag needs a node path, then DX and DY in canvas units" : "scroll needs a node path, then DY in wheel notches";
                // "drag BattleMgr/Main Camera 10 -5" splits into four parts: the last two are the
                // numbers, the first two are joined again as the path. A run of spaces inside a
                // path comes out as one.
                var parts = argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length <= count) return Make(problem: usage);
                var numbers = new double[count];
                // TryParse also accepts NaN and Infinity, so IsFinite has to turn them away.
                for (var i = 0; i < count; i++)
                    if (!double.TryParse(parts[parts.Length - count + i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !double.IsFinite(numbers[i]))
                        return Make(problem: $"{usage}, not \"{parts[parts.Length - count + i]}\"");
                var path = string.Join(' ', parts[..^count]);
                return new ScriptCommand(lineNumber, source.Trim(), verb, path, numbers[0], null) { Second = count == 2 ? numbers[1] : 0 };
            }
            // With text after it, quit is a failed command and the script runs on past it.
            case "quit":
                return argument.Length == 0 ? Make() : Make(problem: "quit takes nothing after it");
            case "frames":
                // NumberStyles.None takes digits alone: "+5", "2.5" and a number beyond int's
                // range all fail.
                return int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
                    ? Make(n) : Make(problem: $"frames needs a whole number of at least 1, not \"{argument}\"");
            case "wait":
                return double.TryParse(argument, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
                    ? Make(s) : Make(problem: $"wait needs seconds (0 or more), not \"{argument}\"");
            default:
                return Make(problem: $"unknown command \"{verb}\" (click, press, release, scroll, drag, key, type, frames, wait, screenshot, dump, drawlist, quit)");
        }
    }
}
