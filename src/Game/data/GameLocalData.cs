using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace Game.Data;

/// <summary>
/// The data hub: the tables shipped under "Json/", loaded on first lookup and kept for the
/// game (one copy per host), the typed constants read from them, and the player profile. Bad content never
/// throws: it gives one error line and the lookup's "none" (0 for numbers).
/// </summary>
public static class GameLocalData
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public Dictionary<Type, IList> GameDataBaseDic = new();
        public Dictionary<string, List<string>> GameDataBaseFileDic = new(StringComparer.Ordinal);
        public Action[] s_InitTbls = NewInitialisers();
        public PlayerData? s_PlayerData;
        // bad table files and bad constants already reported: each is reported once per game
        public readonly HashSet<string> reported = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Data;

    public static Dictionary<Type, IList> GameDataBaseDic { get => S.GameDataBaseDic; set => S.GameDataBaseDic = value; }
    public static Dictionary<string, List<string>> GameDataBaseFileDic { get => S.GameDataBaseFileDic; set => S.GameDataBaseFileDic = value; }
    public static Action[] s_InitTbls { get => S.s_InitTbls; set => S.s_InitTbls = value; }
    public static PlayerData? s_PlayerData { get => S.s_PlayerData; set => S.s_PlayerData = value; }

    // The constants that callers index at element 1: fewer than two numbers is bad content.
    private static readonly Constant[] s_pairs = [Constant.Damage, Constant.AddCoin, Constant.reward];

    public const string ProfileFile = "PlayerData.txt";

    private static Action[] NewInitialisers() =>
    [
        () => LoadData<constants_cnDB>("constants_cnJson"),
        () => LoadData<skin_player_cnDB>("skin_player_cnJson"),
        () => LoadData<route_cnDB>("route_cnJson"),
    ];

    // Every constant the game reads, and how: a row missing or of another type reads as 0 (or none).
    private static readonly (Constant Id, ParseType Type)[] s_read =
    [
        (Constant.PlayerID, ParseType.Int), (Constant.Hp, ParseType.Int), (Constant.Damage, ParseType.Arry),
        (Constant.AddHp, ParseType.Int), (Constant.Mp, ParseType.Float), (Constant.AddMp, ParseType.Int),
        (Constant.AddCoin, ParseType.Arry), (Constant.ReliveCosts, ParseType.Int), (Constant.ReliveCostTimesChange, ParseType.Int),
        (Constant.TimeDamage, ParseType.Float), (Constant.MaxDamage, ParseType.Int), (Constant.reward, ParseType.Arry),
    ];

    /// <summary>
    /// At start: one error line when the constants table is empty or lacks a constant the game
    /// reads (or holds it as another type), instead of a battle silently played on zeros. A table
    /// that is missing or not JSON is told where it is read.
    /// </summary>
    public static void CheckConstants()
    {
        if (GetDataList<constants_cnDB>() is not { } table) return;
        const string file = "Json/constants_cnJson";
        if (table.Count == 0)
        {
            Log?.Error($"table {file} is empty: every constant reads as 0");
            return;
        }
        var lacking = s_read.Where(c => !table.Any(r => r.id == (int)c.Id && r.type == (int)c.Type)).Select(c => $"{c.Id} ({(int)c.Id}, {c.Type})").ToList();
        if (lacking.Count > 0) Log?.Error($"table {file} lacks {string.Join(", ", lacking)}: read as 0");
    }

    private static Log? Log => PlatformServices.Current?.Log;

    /// <summary>Registers a table file for T; nothing is read until the first lookup.</summary>
    private static void LoadData<T>(string fileName)
    {
        var key = typeof(T).Name;
        if (!GameDataBaseFileDic.TryGetValue(key, out var files))
            GameDataBaseFileDic[key] = files = new List<string>();
        files.Add(fileName);
    }

    private static void LoadDataDataFromDict<T>() where T : new()
    {
        if (!GameDataBaseFileDic.TryGetValue(typeof(T).Name, out var files)) return;
        foreach (var fileName in files)
        {
            var text = PlatformServices.Current?.Resources.LoadText("Json/" + fileName);
            if (text == null)
            {
                Log?.Error("TextAsset path :Json/" + fileName + "is Null");
                continue;
            }
            var rows = ParseTable<T>(fileName, text);
            if (rows == null) continue;
            if (GameDataBaseDic.TryGetValue(typeof(T), out var list))
                foreach (var r in rows) list.Add(r);
            else GameDataBaseDic[typeof(T)] = rows;
        }
    }

    /// <summary>The rows of a table text, or none (reported once) when it is not a JSON array of T records.</summary>
    private static List<T>? ParseTable<T>(string fileName, string text) where T : new()
    {
        var key = "Json/" + fileName;
        if (S.reported.Contains(key)) return null;
        string? problem = null;
        var rows = new List<T>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) problem = "not a JSON array";
            else
            {
                int index = 0;
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object) { problem = $"row {index} is not an object"; break; }
                    var wrong = new List<string>();
                    rows.Add(RecordJson.Read<T>(e, wrong));
                    if (wrong.Count > 0) { problem = $"row {index}: {string.Join(", ", wrong)} of the wrong kind"; break; }
                    index++;
                }
            }
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
        }
        if (problem == null) return rows;
        S.reported.Add(key);
        Log?.Error($"table {key} is skipped: {problem}");
        return null;
    }

    private static List<T>? GetDataList<T>() where T : new()
    {
        if (GameDataBaseDic.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        LoadDataDataFromDict<T>();
        return GameDataBaseDic.TryGetValue(typeof(T), out list) ? (List<T>)list : null;
    }

    private static constants_cnDB? getConstantByID(Constant co)
    {
        var table = GetDataList<constants_cnDB>();
        if (table == null) return null;
        foreach (var row in table)
            if (row.id == (int)co) return row;
        return null;
    }

    /// <summary>The row of <paramref name="co"/> when it has the given type; none otherwise.</summary>
    private static string? ValueOf(Constant co, ParseType type)
    {
        var row = getConstantByID(co);
        return row != null && row.type == (int)type ? row.value : null;
    }

    public static int GetConstantValueI(Constant co)
    {
        var text = ValueOf(co, ParseType.Int);
        if (text == null) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        ReportConstant(co, text, "a whole number");
        return 0;
    }

    public static float GetConstantValueF(Constant co)
    {
        var text = ValueOf(co, ParseType.Float);
        if (text == null) return 0;
        if (TryFloat(text, out var v)) return v;
        ReportConstant(co, text, "a number");
        return 0;
    }

    public static string? GetConstantValueS(Constant co) => ValueOf(co, ParseType.String);

    /// <summary>A new array of the ";"-separated numbers; none when a piece is no number, or a pair constant holds fewer than two.</summary>
    public static float[]? GetConstantValueA(Constant co)
    {
        var text = ValueOf(co, ParseType.Arry);
        if (text == null) return null;
        var values = new float[Pieces(text)];
        return Numbers(co, text, values) ? values : null;
    }

    /// <summary>
    /// Number <paramref name="index"/> of an array constant, read and refused as <see cref="GetConstantValueA"/>
    /// reads them all, without making the array (the battle reads its reward every few seconds); none past the end.
    /// </summary>
    public static float? GetConstantElement(Constant co, int index)
    {
        var text = ValueOf(co, ParseType.Arry);
        if (text == null) return null;
        int pieces = Pieces(text);
        Span<float> values = pieces <= 16 ? stackalloc float[pieces] : new float[pieces];
        return Numbers(co, text, values) && index < pieces ? values[index] : null;
    }

    private static int Pieces(string text) => text.AsSpan().Count(';') + 1;

    /// <summary>Reads the ";"-separated numbers into <paramref name="values"/> (one place a piece); false, reported, when a piece is no number or a pair constant holds fewer than two.</summary>
    private static bool Numbers(Constant co, string text, Span<float> values)
    {
        int i = 0;
        foreach (var piece in text.AsSpan().Split(';'))
        {
            if (TryFloat(text.AsSpan(piece), out values[i++])) continue;
            ReportConstant(co, text, "numbers separated by \";\"");
            return false;
        }
        if (values.Length < 2 && Array.IndexOf(s_pairs, co) >= 0)
        {
            ReportConstant(co, text, "at least two numbers separated by \";\"");
            return false;
        }
        return true;
    }

    private static bool TryFloat(ReadOnlySpan<char> text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static void ReportConstant(Constant co, string text, string expected)
    {
        if (S.reported.Add("constant " + (int)co))
            Log?.Error($"constant {co} ({(int)co}) \"{text}\" is not {expected}; read as none");
    }

    /// <summary>The whole skin table in file order (the same list on every call), or none.</summary>
    public static List<skin_player_cnDB>? GetAllSkindbByType() => GetDataList<skin_player_cnDB>();

    public static skin_player_cnDB? GetSkindbByID(int id)
    {
        var table = GetDataList<skin_player_cnDB>();
        if (table == null) return null;
        foreach (var row in table)
            if (row.skin_id == id) return row;
        return null;
    }

    /// <summary>A route row drawn at random, or none.</summary>
    public static route_cnDB? GetRoute()
    {
        var table = GetDataList<route_cnDB>();
        if (table == null || table.Count == 0) return null;
        return table[PlatformServices.Current?.Random.Range(0, table.Count) ?? 0];
    }

    public static route_cnDB? GetrouteDB() => GetRoute();

    public static List<npc_cnDB>? GetAllnpcDB() => GetDataList<npc_cnDB>();

    public static string? GetNpcName(npc_cnDB db) => db.cn_name;

    public static string? GetNpcFlag(npc_cnDB db) => db.cn_flag_image;

    public static bury_cnDB? GetburyDBbyID(int id)
    {
        var table = GetDataList<bury_cnDB>();
        if (table == null) return null;
        foreach (var row in table)
            if (row.id == id) return row;
        return null;
    }

    /// <summary>A first-run profile: the starting rider skin, owned and chosen; saved at once.</summary>
    public static void InitPlayerData()
    {
        var profile = new PlayerData { riderID = GetConstantValueI(Constant.PlayerID) };
        profile.skinlist.Add(GetConstantValueI(Constant.PlayerID));
        s_PlayerData = profile;
        SavePlayerData();
    }

    /// <summary>
    /// A read profile whose chosen rider names no skin of the skin table (a file without
    /// "riderID" reads as 0) rides the starting skin instead, with one error line, so the arena,
    /// the shop and the battle all agree on what the player wears. The file changes at the next save.
    /// </summary>
    public static void CheckChosenRider()
    {
        if (s_PlayerData is not { } profile || GetAllSkindbByType() is not { Count: > 0 } || GetSkindbByID(profile.riderID) != null) return;
        int start = GetConstantValueI(Constant.PlayerID);
        PlatformServices.Current?.Log.Error($"{ProfileFile}: riderID {profile.riderID} names no skin; riding the starting skin {start}");
        profile.riderID = start;
    }

    public static void SavePlayerData()
    {
        if (s_PlayerData != null) LocalFileTool.SaveData2Json(ProfileFile, s_PlayerData);
    }
}
