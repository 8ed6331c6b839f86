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
    /// <summary>The data folder without a trailing separator, taken at first use.</summary>
    public static string? s_FileRootPath;

    // Files whose last save failed: the failure is reported once, until a save succeeds again.
    private static readonly HashSet<string> s_failingSaves = new(StringComparer.Ordinal);

    // Files that exist but could not be read (a disk or permission fault): saving over them would
    // replace what the player earned with a fresh start, so they are left alone for this run.
    private static readonly HashSet<string> s_unreadable = new(StringComparer.Ordinal);

    /// <summary>Back to the state of a fresh process.</summary>
    public static void ResetStatics()
    {
        s_FileRootPath = null;
        s_failingSaves.Clear();
        s_unreadable.Clear();
    }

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
            var kept = KeepBeside(path, move: true);
            Log?.Error($"{filePath} could not be read ({reason}); {KeptText(kept)}; starting afresh");
            return null;
        }
        var wrong = new List<string>();
        var record = RecordJson.Read<T>(obj, wrong);
        if (wrong.Count > 0)
        {
            var kept = KeepBeside(path, move: false);
            Log?.Error($"{filePath}: {string.Join(", ", wrong)} of the wrong kind, read as the defaults; {KeptText(kept)}");
        }
        return record;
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

    private static bool TryParseObject(string line, out JsonElement obj, out string reason)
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

    private static string KeptText(string? kept) => kept != null ? "kept as " + kept : "it could not be kept aside";

    /// <summary>Moves or copies a file to the first free name "&lt;name&gt;.unreadable[-n]&lt;ext&gt;" beside it.</summary>
    private static string? KeepBeside(string path, bool move)
    {
        var dir = Path.GetDirectoryName(path) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        try
        {
            for (int n = 1; ; n++)
            {
                var candidate = Path.Combine(dir, stem + ".unreadable" + (n == 1 ? "" : "-" + n) + ext);
                if (File.Exists(candidate)) continue;
                if (move) File.Move(path, candidate);
                else File.Copy(path, candidate);
                return candidate;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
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
            s_unreadable.Add(filePath);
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
        if (contents == null || s_unreadable.Contains(filePath)) return;
        var sb = new StringBuilder();
        foreach (var line in contents) sb.Append(line).Append('\n');
        try
        {
            AtomicFile.WriteAllText(filePath, sb.ToString());
            s_failingSaves.Remove(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (s_failingSaves.Add(filePath))
                Log?.Error($"{filePath} could not be saved ({e.Message}); playing on with the data in memory");
        }
    }

    /// <summary>Deletes the file at a full path, if there is one.</summary>
    public void DeletData(string filePath)
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }
}
