using System.Globalization;

namespace Server.Api;

/// <summary>
/// The daily challenge's boards and the boards by period. A day's challenge is the board
/// "daily-YYYY-MM-DD"; its family is "daily", every other board is its own family. A ranked battle
/// counts on its family's all-time board (the family's id), the board of its day and that of its ISO
/// week (UTC); the day and week boards of a family other than the daily one have ids with an "@",
/// which no path can name, so nobody asks tickets for or submits to them directly.
/// </summary>
public static class BoardPeriods
{
    public const string Daily = "daily";
    public const string Day = "day";
    public const string Week = "week";
    public const string All = "all";

    private const string DatePattern = "yyyy-MM-dd";

    /// <summary>The board of the daily challenge on <paramref name="day"/>.</summary>
    public static string DailyBoard(DateOnly day) => Daily + "-" + day.ToString(DatePattern, CultureInfo.InvariantCulture);

    /// <summary>The day a daily challenge's board is of; none for any other board.</summary>
    public static DateOnly? DayOf(string board) =>
        board.StartsWith(Daily + "-", StringComparison.Ordinal)
        && DateOnly.TryParseExact(board.AsSpan(Daily.Length + 1), DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>Whether the id is taken by the daily challenge's own naming (a day's board, or the family's all-time board).</summary>
    public static bool IsDaily(string board) => board == Daily || board.StartsWith(Daily + "-", StringComparison.Ordinal);

    public static string Family(string board) => DayOf(board) != null ? Daily : board;

    /// <summary>The board of <paramref name="period"/> holding <paramref name="day"/> in the family of <paramref name="board"/>; none for a period not known.</summary>
    public static string? Of(string board, string period, DateOnly day)
    {
        var family = Family(board);
        return period switch
        {
            Day => family == Daily ? DailyBoard(day) : family + "@" + day.ToString(DatePattern, CultureInfo.InvariantCulture),
            Week => family + "@" + IsoWeek(day),
            All => family,
            _ => null,
        };
    }

    /// <summary>Every board a ranked battle on <paramref name="board"/> of <paramref name="day"/> counts on, its own first.</summary>
    public static IReadOnlyList<string> Boards(string board, DateOnly day) =>
        [.. new[] { board, Of(board, Day, day)!, Of(board, Week, day)!, Of(board, All, day)! }.Distinct()];

    /// <summary>The boards of its periods a ranked battle on <paramref name="board"/> also counts on: those of the day it was ticketed on (a day's challenge's own day), whenever it arrives.</summary>
    public static IReadOnlyList<string> Also(string board, DateTimeOffset ticketed) =>
        [.. Boards(board, DayOf(board) ?? DateOnly.FromDateTime(ticketed.UtcDateTime)).Skip(1)];

    /// <summary>The ISO week of the day as "YYYY-Www": the days of a week that crosses a year's end share one year, the week's.</summary>
    public static string IsoWeek(DateOnly day)
    {
        var date = day.ToDateTime(TimeOnly.MinValue);
        return string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(date):D4}-W{ISOWeek.GetWeekOfYear(date):D2}");
    }

    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
}
