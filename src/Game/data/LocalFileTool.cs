using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace Game.Data;

/// <summary>
/// Files in the persistent data folder: text lines in and out, records as one-line JSON. Saves
/// replace a file atomically, and a file that cannot be understood is kept beside it under a new
/// name rather than overwritten, so nothing the player earned is lost to a bad line or a crash.
/// </summary>
public class LocalFileTool
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public string? s_FileRootPath;
        public readonly HashSet<string> failingSaves = new(StringComparer.Ordinal);
        public readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Files;

    public static string? s_FileRootPath { get => S.s_FileRootPath; set => S.s_FileRootPath = value; }

    /// <summary>The data folder without a trailing separator, taken at first use.</summary>

    // Files whose last save failed: the failure is reported once, until a save succeeds again.

    // Files that exist but could not be read (a disk or permission fault): saving over them would
    // replace what the player earned with a fresh start, so they are left alone for this run.

    private static string Root => s_FileRootPath ??= (PlatformServices.Current?.DataPath ?? ".").TrimEnd('/', '\\');

    private static Log? Log => PlatformServices.Current?.Log;

    /// <summary>The lines of a file in the data folder.</summary>
    public static List<string> GetData(string filePath) => ReadLines(Root + "/" + filePath);

    /// <summary>
    /// The first line of a file in the data folder as a T; none when the file has no lines, or
    /// when the line is not a JSON object (the file is then kept beside under a new name). Members
    /// of the wrong kind take their field's default, and a copy of the file as it was is kept.
    /// </summary>
    public static T? GetData<T>(string filePath) where T : class, new()
    {
        var lines = GetData(filePath);
        if (lines.Count == 0) return null;
        var path = Root + "/" + filePath;
        if (!TryParseObject(lines[0], out var obj, out var reason))
        {
            var kept = AsideFile.Keep(path, move: true);
            Log?.Error($"{filePath} could not be read ({reason}); {AsideFile.Told(kept)}; starting afresh");
            return null;
        }
        var wrong = new List<string>();
        var record = RecordJson.Read<T>(obj, wrong);
        var problems = new List<string>();
        if (!IsText(path)) problems.Add("bytes that are not UTF-8 text, read as replacement characters");
        problems.AddRange(NameProblems(obj));
        if (wrong.Count > 0) problems.Add($"{string.Join(", ", wrong)} of the wrong kind, read as the defaults");
        if (problems.Count > 0)
        {
            var kept = AsideFile.Keep(path, move: false);
            Log?.Error($"{filePath}: {string.Join("; ", problems)}; {AsideFile.Told(kept)}");
        }
        return record;
    }

    /// <summary>Whether the file is text: UTF-8 (with or without a byte-order mark), or marked as UTF-16 or UTF-32.</summary>
    private static bool IsText(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (bytes is [0xFF, 0xFE, ..] or [0xFE, 0xFF, ..] or [0, 0, 0xFE, 0xFF, ..]) return true;
        return System.Text.Unicode.Utf8.IsValid(bytes);
    }

    /// <summary>What the names of an object's members hide: a name given twice (the last one is read), a name that is no text (left out).</summary>
    internal static IEnumerable<string> NameProblems(JsonElement obj)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new List<string>();
        bool half = false;
        foreach (var member in obj.EnumerateObject())
        {
            string name;
            try { name = member.Name; }
            catch (InvalidOperationException) { half = true; continue; }
            if (!seen.Add(name) && !twice.Contains(name)) twice.Add(name);
        }
        if (twice.Count > 0) yield return $"{string.Join(", ", twice)} given twice, the last one read";
        if (half) yield return "a member whose name holds half a character, left out";
    }

    /// <summary>Every line of a file in the data folder as a T; lines that are no JSON object are left out.</summary>
    public static List<T> GetDataList<T>(string filePath) where T : class, new()
    {
        var list = new List<T>();
        foreach (var line in GetData(filePath))
            if (TryParseObject(line, out var obj, out _))
                list.Add(RecordJson.Read<T>(obj, new List<string>()));
        return list;
    }

    internal static bool TryParseObject(string line, out JsonElement obj, out string reason)
    {
        obj = default;
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "not a JSON object";
                return false;
            }
            obj = doc.RootElement.Clone();
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The lines of a file at a full path: lines end at a line feed, a carriage return or both;
    /// a byte-order mark picks the encoding, else UTF-8. Empty when there is no such file.
    /// </summary>
    public static List<string> ReadLines(string filePath)
    {
        var lines = new List<string>();
        if (!File.Exists(filePath)) return lines;
        try
        {
            using var reader = new StreamReader(filePath, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            while (reader.ReadLine() is { } line) lines.Add(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            S.unreadable.Add(filePath);
            Log?.Error($"{filePath} could not be read ({e.Message}); it is left as it is and this run is not saved");
            lines.Clear();
        }
        return lines;
    }

    /// <summary>The one-line JSON text of a record.</summary>
    public static string ToJsonStr(object obj) => RecordJson.Write(obj);

    /// <summary>Writes a file in the data folder holding one line, the JSON text of <paramref name="obj"/>.</summary>
    public static void SaveData2Json(string fileName, object obj) => SaveDataStr(fileName, new List<string> { ToJsonStr(obj) });

    public static void SaveDataStr(string fileName, List<string> data) => WriteLines2File(Root + "/" + fileName, data);

    /// <summary>
    /// Replaces the file at a full path with the given lines, each ending in a line feed, UTF-8
    /// without byte-order mark. No contents leaves the file as it was. A folder that cannot be
    /// written gives one error line and the game goes on with what it holds in memory.
    /// </summary>
    public static void WriteLines2File(string filePath, List<string>? contents)
    {
        if (contents == null || S.unreadable.Contains(filePath)) return;
        var sb = new StringBuilder();
        foreach (var line in contents) sb.Append(line).Append('\n');
        try
        {
            AtomicFile.WriteAllText(filePath, sb.ToString(), PlatformServices.Current?.Durable ?? true);
            S.failingSaves.Remove(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (S.failingSaves.Add(filePath))
                Log?.Error($"{filePath} could not be saved ({e.Message}); playing on with the data in memory");
        }
    }

    /// <summary>Deletes the file at a full path, if there is one.</summary>
    public void DeletData(string filePath)
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }
}
