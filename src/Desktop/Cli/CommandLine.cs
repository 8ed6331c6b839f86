/*
 * Turns the program's arguments into a DesktopOptions record, or into an error when they make no
 * sense. Parse works in two passes: a loop reads the options one at a time, each adding its value
 * to a copy of the record, then a table of patterns looks for options that do not go together. The
 * helpers below it convert a value's text and throw FormatException on a bad one; Parse catches
 * that and returns its message, so such a problem reaches the caller as text and not as an
 * exception. The first problem found ends the parsing.
 */
using System.Globalization;

namespace Desktop.Cli;

/// <summary>
/// Reads the command line. Every problem is one line naming the option, for the caller to print
/// before it exits with <see cref="ExitCode.Usage"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, not built from the switch in Parse, so a new option needs a line here, an
    /// arm there and a property in DesktopOptions. The 0.1 of --fixed-dt likewise restates
    /// Engine.GameTime.MaxFrameSeconds, which Seconds enforces. The closing quotes set the left
    /// margin: their indentation is cut from each line, and a line indented less would not compile.
    /// </summary>
    public const string Usage = """
        Usage: rider-rumble [options]
          --help               show this help and exit
          --version            show the version and exit
          --data-dir DIR       keep the profile, settings and log in DIR
          --seed N             seed the game's random numbers (repeatable opponents)
          --window WxH         open a window of exactly W by H pixels
          --frames N           run N frames, then quit as if the window closed
          --screenshot FILE    with --frames: save the last frame as PNG
          --headless           no window, no sound: the same frames with nothing drawn
          --fixed-dt SECONDS   every frame advances game time by exactly SECONDS (0 < s <= 0.1)
          --log FILE           also write the log to FILE, one entry a line
          --debug              the log keeps debug lines too (the start's steps, timed)
          --script FILE        run the commands in FILE between frames, one a line:
                                 click|press|release PATH, scroll PATH DY (wheel notches, up +),
                                 drag PATH DX DY (canvas units, y up), key NAME, type TEXT,
                                 frames N, wait SECONDS, screenshot FILE, dump FILE,
                                 drawlist FILE (what a frame draws, for the bench), quit
          --content DIR        load content from DIR instead of the game's own folder
          --scene PATH         start with the scene at resource PATH (default Scenes/Main)
          --bench              time the frames and print the benchmark figures
          --replay FILE        watch a recorded battle (SPACE pause, 1/2/4 speed, ESC quit)
          --verify FILE        with --headless: replay FILE and print whether it ends as recorded
          --paced              with --bench: keep the frame cap and idle drawing (for CPU figures)
          --server URL         report to the leaderboard server at URL this run (https, or http
                                 on this computer or a private network)
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> is one line and the result is null.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Compares option names only, as Value steps over the values: "--log a --script a" is
            // no repeat.
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return null;
            }
            // Takes the argument after the option and moves the loop's own i onto it, so the loop
            // goes on behind the value: for "--seed 5 --debug", i goes from 0 to 1 here and the
            // next turn reads --debug. A following "--" means the value was left out, while a
            // single dash passes, which "--seed -5" relies on. Call it once per option, as each
            // call uses up an argument.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{name} needs a value");
                return args[++i];
            }
            try
            {
                o = name switch
                {
                    "--help" or "-h" => o with { Help = true },
                    "--version" => o with { Version = true },
                    "--data-dir" => o with { DataDir = Value() },
                    "--seed" => o with { Seed = Int(name, Value(), int.MinValue) },
                    "--window" => o with { Window = Size(name, Value()) },
                    "--frames" => o with { Frames = Int(name, Value(), 1) },
                    "--screenshot" => o with { Screenshot = Value() },
                    "--headless" => o with { Headless = true },
                    "--fixed-dt" => o with { FixedDelta = Seconds(name, Value()) },
                    "--log" => o with { LogFile = Value() },
                    "--debug" => o with { Debug = true },
                    "--script" => o with { Script = Value() },
                    "--content" => o with { ContentDir = Value() },
                    "--scene" => o with { Scene = Value() },
                    "--bench" => o with { Bench = true },
                    "--replay" => o with { Replay = Value() },
                    "--verify" => o with { Verify = Value() },
                    "--paced" => o with { Paced = true },
                    "--server" => o with { Server = Server(name, Value()) },
                    _ => throw new FormatException(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument {name}"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Help and version win over the combination checks, so "--headless --help" is fine
        // although --headless alone is refused. A bad option anywhere on the line has already
        // failed in the loop.
        if (o.Help || o.Version) return o;
        // The first matching arm gives the message, so the order matters: "--headless --replay
        // FILE" also lacks --frames and --script, but gets the hint about --verify because that
        // arm comes earlier. Since --verify demands --headless and --replay forbids it, the two
        // cannot pass together.
        error = o switch
        {
            { Screenshot: not null, Headless: true } => "--screenshot is not available with --headless: nothing is drawn",
            { Screenshot: not null, Frames: null } => "--screenshot needs --frames N",
            { Verify: not null, Headless: false } => "--verify runs without a window: --headless --verify FILE",
            { Replay: not null, Headless: true } => "--replay opens a window; --headless --verify FILE checks a replay without one",
            { Replay: not null, Script: not null } => "--replay is not available with --script",
            { Headless: true, Frames: null, Script: null, Verify: null } => "--headless needs --frames N or --script FILE",
            { Headless: true, Window: not null } => "--window is not available with --headless",
            { Bench: true, Frames: null } => "--bench needs --frames N",
            { Paced: true, Bench: false } => "--paced needs --bench",
            _ => null,
        };
        return error is null ? o : null;
    }

    /// <summary>
    /// Check answers with a problem or with null, and uri is used only on null. The option's name
    /// is put in front because the problem text comes from elsewhere.
    /// </summary>
    private static Uri Server(string name, string text) =>
        Game.Services.Online.LeaderboardConfig.Check(text, out var uri) is { } problem ? throw new FormatException($"{name}: {problem}") : uri!;

    /// <summary>
    /// A min of int.MinValue means no lower limit, as for --seed. The message tells only a minimum
    /// of 1 from the rest, so another limit would need its own wording. Numbers too large for an
    /// int get the same message as text that is no number.
    /// </summary>
    private static int Int(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException(min == 1 ? $"{name} needs a whole number of at least 1, not \"{text}\"" : $"{name} needs a whole number, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Accepts only a lower-case x between two runs of digits, both bounds included: "540X960"
    /// stays one part and "540x960x2" makes three, so both are refused.
    /// </summary>
    private static (int, int) Size(string name, string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 16 and <= 16384 && h is >= 16 and <= 16384)
            return (w, h);
        throw new FormatException($"{name} needs a size such as 540x960 (16 to 16384 each), not \"{text}\"");
    }

    /// <summary>
    /// Allows neither sign nor exponent, so 0.01 passes and "1e-2" does not. The invariant culture
    /// keeps the decimal separator a point on every system, in the value read and in the limit
    /// printed.
    /// </summary>
    private static double Seconds(string name, string text)
    {
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s)
            && s > 0 && s <= Engine.GameTime.MaxFrameSeconds)
            return s;
        throw new FormatException($"{name} needs seconds above 0 and at most {Engine.GameTime.MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");
    }
}
