using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Replays;
using Engine.UI;
using Game.Replays;
using Game.Services.Online;

namespace Game.Services;

/// <summary>
/// The leaderboard's screen: who is signed in and the board. On this computer alone it lists every
/// score the service holds, one row per leaderboard, best first. With a shared server it asks for
/// the board and shows its top, then the player's own place with the players around it; a row
/// whose replay can be watched plays it on a click. A server out of reach leaves this computer's
/// scores on the screen. With a server, the tabs above the panel choose the board's period: today,
/// this week or all time (the one it opens on), each with the player's rank and neighbours. "close"
/// takes it away.
/// </summary>
public class LeaderboardView : Component
{
    public const string RowPath = "panel/list/Viewport/Content/row";
    public const string LoadingText = "Asking the shared board...";
    public const string UnreachableText = "The shared board is out of reach.\nScores on this computer show here.";
    public const string OwnMark = "you";
    public const string WatchMark = "click to watch";
    /// <summary>The board entry being watched, in the replays folder beside the battles the library keeps.</summary>
    public const string WatchFileName = "watching" + ReplayFile.Extension;

    /// <summary>The tabs by period, as the server names the periods, in their order on the screen.</summary>
    public static readonly (string Tab, string Period)[] Tabs = [("tabs/today", "day"), ("tabs/week", "week"), ("tabs/all", "all")];

    private static readonly Color TabChosen = new(1f, 0.953f, 0.839f);
    private static readonly Color TabOther = new(0.855f, 0.741f, 0.545f);

    private int _shown;
    private string? _emptyText;
    private readonly List<Node> _rows = new();
    // each tab's page carries its number: one chosen before it came is dropped
    private int _asked;

    protected override void Awake()
    {
        SetText("panel/player", "Signed in as " + LocalLeaderboard.LocalPlayer.UserName);
        _emptyText = Node.Find("panel/empty")?.GetComponent<Text>()?.Value;
        Node.Find(RowPath)?.SetActive(false);
        if (Node.Find("panel/close") is { } close)
            UiClickEventListener.Get(close, 0, true).onClick = _ => Node.Destroy();
        if (LocalLeaderboard.Online is not { } online)
        {
            ShowLocal();
            return;
        }
        if (Node.Find("tabs") is { } tabs)
        {
            tabs.SetActive(true);
            foreach (var (tab, period) in Tabs)
                if (Node.Find(tab) is { } control) UiClickEventListener.Get(control, 0, false).onClick = _ => ShowPeriod(online, period);
        }
        ShowPeriod(online, "all");
    }

    /// <summary>The period being shown ("day", "week", "all"); none on this computer alone.</summary>
    public string? Period { get; private set; }

    private void ShowPeriod(IOnlineLeaderboard online, string period)
    {
        Period = period;
        foreach (var (tab, p) in Tabs)
        {
            if (Node.Find(tab) is not { } node) continue;
            if (node.GetComponent<Image>() is { } face) face.Color = p == period ? TabChosen : TabOther;
            node.Find("chosen")?.SetActive(p == period);
        }
        ClearRows();
        SetText("panel/player", "Signed in as " + LocalLeaderboard.LocalPlayer.UserName);
        ShowEmpty(LoadingText);
        int asked = ++_asked;
        online.LoadBoard(LeaderboardConfig.BoardId, period, page =>
        {
            if (IsDestroyed || asked != _asked) return;
            if (page == null)
            {
                ShowLocal();
                if (_shown == 0) ShowEmpty(UnreachableText);
            }
            else ShowShared(page, online);
        });
    }

    private void ClearRows()
    {
        foreach (var row in _rows) row.Destroy();
        _rows.Clear();
        _shown = 0;
    }

    private void ShowLocal()
    {
        foreach (var board in LocalLeaderboard.Scores.GroupBy(s => s.Board))
        {
            int rank = 0;
            foreach (var score in board.OrderByDescending(s => s.Score))
                AddRow(++rank, score.Player, score.Board, score.Score);
        }
        ShowEmpty(_shown == 0 ? null : "");
    }

    /// <summary>The top, then (when the player is not in it) the player's place among their neighbours.</summary>
    private void ShowShared(BoardPage page, IOnlineLeaderboard online)
    {
        if (page.Own is { } mine)
            SetText("panel/player", string.Create(CultureInfo.InvariantCulture, $"Signed in as {LocalLeaderboard.LocalPlayer.UserName} - rank {mine.Rank} of {page.Players}"));
        var listed = new HashSet<string>();
        foreach (var entry in page.Top) AddEntry(entry, page.Own, online, listed);
        if (page.Own is { } own && !listed.Contains(own.PlayerId))
        {
            bool Above(BoardEntry e) => e.Score > own.Score || (e.Score == own.Score && string.CompareOrdinal(e.PlayerId, own.PlayerId) < 0);
            foreach (var entry in page.Around.Where(Above)) AddEntry(entry, own, online, listed);
            AddEntry(own, own, online, listed);
            foreach (var entry in page.Around.Where(e => !Above(e))) AddEntry(entry, own, online, listed);
        }
        ShowEmpty(_shown == 0 ? null : "");
    }

    private void AddEntry(BoardEntry entry, BoardEntry? own, IOnlineLeaderboard online, HashSet<string> listed)
    {
        if (!listed.Add(entry.PlayerId)) return;
        bool watchable = BattleReplay.WatchRequested != null && entry.ReplayHash.Length > 0;
        var mark = string.Join(" - ", new[] { entry.PlayerId == own?.PlayerId ? OwnMark : null, watchable ? WatchMark : null }.OfType<string>());
        var row = AddRow(entry.Rank, entry.Name, mark, entry.Score);
        if (row != null && watchable)
        {
            UiClickEventListener.Get(row, 0, false).onClick = _ => online.LoadReplay(entry.ReplayHash, Watch);
            // a control, so the keys' and pads' focus can go to it
            if (row.GetComponent<Engine.UI.Button>() == null) row.AddComponent(new Engine.UI.Button());
        }
    }

    private void Watch(byte[]? replay)
    {
        if (!IsDestroyed && replay != null) Watch(World, replay);
    }

    /// <summary>Plays a fetched replay where the host shows replays, from one file in the replays folder that each watch replaces.</summary>
    public static void Watch(World world, byte[] replay)
    {
        if (BattleReplay.WatchRequested is not { } watch) return;
        var path = Path.Combine(world.Platform.DataPath, ReplayLibrary.FolderName, WatchFileName);
        try { AtomicFile.WriteAllBytes(path, replay, world.Platform.Durable); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"the replay cannot be watched: {path} could not be written ({e.Message})");
            return;
        }
        watch(path);
    }

    private Node? AddRow(long rank, string name, string board, long score)
    {
        if (Node.Find(RowPath) is not { Parent: { } content } row) return null;
        var copy = World.Instantiate(row, content);
        copy.Name = "row" + ++_shown;
        SetText(copy, "rank", rank.ToString(CultureInfo.InvariantCulture));
        SetText(copy, "name", name);
        SetText(copy, "board", board);
        SetText(copy, "score", score.ToString(CultureInfo.InvariantCulture));
        copy.SetActive(true);
        _rows.Add(copy);
        return copy;
    }

    /// <summary>Shows the empty-board line: <paramref name="text"/>, or the template's own for none; hidden for "".</summary>
    private void ShowEmpty(string? text)
    {
        if (Node.Find("panel/empty") is not { } empty) return;
        empty.SetActive(text != "");
        if (text != "") SetText("panel/empty", text ?? _emptyText ?? "");
    }

    private void SetText(string path, string value) => SetText(Node, path, value);

    private static void SetText(Node under, string path, string value)
    {
        if (under.Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
