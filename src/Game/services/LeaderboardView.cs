using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Services;

/// <summary>
/// The local leaderboard's screen: who is signed in and every score the service holds, one row per
/// leaderboard and player, best first within each leaderboard; "close" takes it away.
/// </summary>
public class LeaderboardView : Component
{
    public const string RowPath = "panel/list/Viewport/Content/row";

    protected override void Awake()
    {
        SetText("panel/player", "Signed in as " + LocalLeaderboard.LocalPlayer.UserName);
        var row = Node.Find(RowPath);
        int shown = 0;
        if (row?.Parent is { } content)
        {
            row.SetActive(false);
            foreach (var board in LocalLeaderboard.Scores.GroupBy(s => s.Board))
            {
                int rank = 0;
                foreach (var score in board.OrderByDescending(s => s.Score))
                {
                    var copy = World.Instantiate(row, content);
                    copy.Name = "row" + ++shown;
                    SetText(copy, "rank", (++rank).ToString(CultureInfo.InvariantCulture));
                    SetText(copy, "name", score.Player);
                    SetText(copy, "board", score.Board);
                    SetText(copy, "score", score.Score.ToString(CultureInfo.InvariantCulture));
                    copy.SetActive(true);
                }
            }
        }
        Node.Find("panel/empty")?.SetActive(shown == 0);
        if (Node.Find("panel/close") is { } close)
            UiClickEventListener.Get(close, 0, true).onClick = _ => Node.Destroy();
    }

    private void SetText(string path, string value) => SetText(Node, path, value);

    private static void SetText(Node under, string path, string value)
    {
        if (under.Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
