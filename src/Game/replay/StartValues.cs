using System.Globalization;
using Engine.Replays;
using Game.Data;

namespace Game.Replays;

/// <summary>
/// Whether the values a replay's battle starts from are ones the game could hold: a profile the
/// game's own reader reads without setting anything aside, a chosen skin the profile owns (and the
/// skin table has), the noted skin and boost the profile's own, counters in their range, and the
/// battle's animation counters where the battle keeps them.
/// </summary>
public static class StartValues
{
    /// <summary>What is wrong with the replay's start values; none when the game could have begun so.</summary>
    /// <param name="skins">The skin ids of the game's skin table.</param>
    public static string? Problem(Replay replay, IReadOnlyCollection<int> skins)
    {
        if (BattleReplay.ProfileOf(replay) is not { Length: > 0 } text) return "it starts from no profile";
        if (!LocalFileTool.TryParseObject(text, out var obj, out var reason)) return $"its profile could not be read ({reason})";
        if (LocalFileTool.NameProblems(obj).FirstOrDefault() is { } named) return $"its profile holds {named}";
        var wrong = new List<string>();
        var profile = RecordJson.Read<PlayerData>(obj, wrong);
        if (wrong.Count > 0) return $"its profile holds {string.Join(", ", wrong)} of the wrong kind";
        if (profile.skinlist.Distinct().Count() != profile.skinlist.Count) return "its profile owns a skin twice";
        if (profile.skinlist.FirstOrDefault(s => !skins.Contains(s), -1) is var unknown and not -1) return $"its profile owns skin {unknown}, which the game has not";
        if (!profile.skinlist.Contains(profile.riderID)) return $"its rider {profile.riderID} is not one the profile owns";
        if (profile.Coin < 0 || profile.BattleTimes < 0 || profile.WinTimes < 0 || profile.exp < 0 || profile.Score < 0
            || !double.IsFinite(profile.AddCoinCD) || profile.AddCoinCD < 0)
            return "its profile holds a counter below zero";
        if (replay.Value("skin") != profile.riderID.ToString(CultureInfo.InvariantCulture)) return "its skin is not the profile's rider";
        if (replay.Value("boost") != (profile.isAddAnimal ? "1" : "0")) return "its boost is not the profile's";
        if (Int(replay.Value("attack")) is not (>= 1 and <= 6)) return "its attack counter is out of range";
        if (Int(replay.Value("run")) is not (1 or 2)) return "its run counter is out of range";
        if (replay.Value("shake") is not ("0" or "1")) return "its shake setting is neither on nor off";
        return null;
    }

    private static int? Int(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
}
