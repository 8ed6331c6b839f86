using System.Diagnostics;
using System.Globalization;

namespace Desktop.Render;

/// <summary>
/// Where the game's fonts come from on each system: the one the packages bring beside the program
/// (fonts/, with its licence), so the look is the same everywhere; else the system's own, found
/// where each system keeps them (fontconfig on Linux, the Fonts folder on Windows, the system's
/// font folders on macOS). Fallbacks for the scripts the main font lacks come from the same
/// places: TrueType and OpenType files and collections (of which the first font is read, see <see cref="FontFile"/>).
/// </summary>
public static class FontSources
{
    /// <summary>The folder beside the program that the packages put their font in.</summary>
    public const string BundledFolder = "fonts";

    /// <summary>The font the packages bring (DejaVu Sans Bold), looked for first beside the program.</summary>
    public const string BundledMain = "DejaVuSans-Bold.ttf";

    private static readonly string[] s_patterns = ["DejaVu Sans:bold", "sans-serif:bold", "sans-serif"];

    private static readonly string[] s_windowsMain = ["arialbd.ttf", "segoeuib.ttf", "tahomabd.ttf", "arial.ttf"];

    // Chinese (SimHei), Korean, then the wide ones Office and newer Windows bring
    private static readonly string[] s_windowsFallbacks = ["simhei.ttf", "malgun.ttf", "arialuni.ttf", "Nirmala.ttf", "seguisym.ttf", "arial.ttf"];

    private static readonly string[] s_macFolders = ["/System/Library/Fonts/Supplemental", "/Library/Fonts", "/System/Library/Fonts"];

    private static readonly string[] s_macMain = ["Arial Bold.ttf", "Arial.ttf"];

    // Arial Unicode covers the Chinese, Japanese and Korean characters in one file
    private static readonly string[] s_macFallbacks = ["Arial Unicode.ttf", "Arial.ttf"];

    /// <summary>How to learn where things are: the environment, whether a file exists, fontconfig's answers.</summary>
    public sealed record Machine(Func<string, string?> Env, Func<string, bool> Exists, Func<string[], string?> FontConfig, string ProgramFolder)
    {
        public static Machine This { get; } = new(Environment.GetEnvironmentVariable, File.Exists, RunFontConfig, AppContext.BaseDirectory);
    }

    private static bool Readable(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc";

    /// <summary>The main font's file, or null where the system has none the library can read.</summary>
    public static string? MainFont(Machine m)
    {
        var bundled = Path.Combine(m.ProgramFolder, BundledFolder, BundledMain);
        if (m.Exists(bundled)) return bundled;
        foreach (var path in SystemMain(m))
            // the main font is drawn ahead by the window library itself, which reads no collection
            if (m.Exists(path) && Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf") return path;
        return null;
    }

    private static IEnumerable<string> SystemMain(Machine m)
    {
        if (OperatingSystem.IsWindows())
        {
            foreach (var f in s_windowsMain) yield return Path.Combine(WindowsFonts(m), f);
        }
        else if (OperatingSystem.IsMacOS())
        {
            foreach (var folder in s_macFolders)
                foreach (var f in s_macMain) yield return Path.Combine(folder, f);
        }
        else
        {
            foreach (var pattern in s_patterns)
                if (m.FontConfig(["-f", "%{file}", pattern]) is { Length: > 0 } file) yield return file.Trim();
        }
    }

    private static string WindowsFonts(Machine m) => Path.Combine(m.Env("WINDIR") ?? m.Env("SystemRoot") ?? @"C:\Windows", "Fonts");

    /// <summary>
    /// The fallback fonts in the order they are asked for a character the main font lacks, each
    /// with the characters it has where the system says (fontconfig); null where the file must be asked.
    /// </summary>
    public static List<(string Path, CharacterSet? Has)> Fallbacks(Machine m)
    {
        var found = new List<(string, CharacterSet?)>();
        var bundled = Path.Combine(m.ProgramFolder, BundledFolder);
        if (OperatingSystem.IsWindows())
        {
            foreach (var f in s_windowsFallbacks) Add(Path.Combine(WindowsFonts(m), f), null);
        }
        else if (OperatingSystem.IsMacOS())
        {
            foreach (var folder in s_macFolders)
                foreach (var f in s_macFallbacks) Add(Path.Combine(folder, f), null);
        }
        else if (m.FontConfig(["-s", "-f", "%{file}\t%{charset}\n", "sans-serif:bold"]) is { } sorted)
        {
            // fontconfig's own order of fallbacks for a bold sans, each with its characters
            foreach (var line in sorted.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var tab = line.IndexOf('\t');
                if (tab > 0) Add(line[..tab], CharacterSet.Parse(line[(tab + 1)..]));
            }
        }
        return found;

        void Add(string path, CharacterSet? has)
        {
            if (Readable(path) && m.Exists(path) && !found.Exists(f => f.Item1 == path)) found.Add((path, has));
        }
    }

    private static string? RunFontConfig(string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Result.Length > 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig's tools are not installed
        }
    }
}

/// <summary>The characters a font has, as fontconfig lists them: hexadecimal ranges ("20-7e a0-ff 2013").</summary>
public sealed class CharacterSet
{
    private readonly (int From, int To)[] _ranges;

    private CharacterSet((int, int)[] ranges) => _ranges = ranges;

    public static CharacterSet Parse(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = part.IndexOf('-');
            var from = dash < 0 ? part : part[..dash];
            var to = dash < 0 ? part : part[(dash + 1)..];
            if (int.TryParse(from, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)
                && int.TryParse(to, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b) && a <= b)
                ranges.Add((a, b));
        }
        ranges.Sort();
        return new CharacterSet([.. ranges]);
    }

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (codepoint < _ranges[mid].From) hi = mid - 1;
            else if (codepoint > _ranges[mid].To) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
