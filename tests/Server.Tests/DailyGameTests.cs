using Engine.Hosting;
using Engine.UI;
using Game;
using Game.Services;
using Game.Services.Online;
using Online;
using Server.Api;
using Server.Storage;

namespace Server.Tests;

/// <summary>The game's boards by period, played through the headless host against the real server.</summary>
[Collection(InProcessGame.Name)]
public class DailyGameTests
{
    /// <summary>A game of the shipped content pointed at <paramref name="server"/>, recording, its data in a folder of its own.</summary>
    private sealed class Run : IDisposable
    {
        // a copy naming the server; the shipped content names none
        private readonly string? _content;
        private readonly string _data = Directory.CreateTempSubdirectory("rr-daily-game-").FullName;

        public Run(Uri? server)
        {
            _content = server == null ? null : ClientTests.ContentWithServer(server);
            Host = new HeadlessHost(new HostOptions { ContentRoot = _content ?? RealBattle.Content, DataPath = _data, Seed = 3, RegisterGame = GameModule.Register, Record = true });
            OnlineConnector.Connect = (address, platform) => new OnlineLeaderboard(address, platform.DataPath, platform.Log, TimeProvider.System);
            Assert.True(Host.LoadScene(GameModule.ScenePath));
        }

        public HeadlessHost Host { get; }
        public string DataPath => _data;

        public Task<bool> Until(Func<bool> done) => ClientTests.PumpUntil(() => Host.StepFrames(1), done);

        public string Text(string path) => Host.World.FindPath(path)?.GetComponent<Text>()?.Value ?? "";

        public bool Interactable(string path) => Host.World.FindPath(path)?.GetComponent<Button>() is { Interactable: true };

        public string Log => string.Join("\n", Host.Memory.Entries.Select(e => e.Text));

        public void Dispose()
        {
            Host.Dispose();
            Directory.Delete(_data, true);
            if (_content != null) Directory.Delete(_content, true);
        }
    }

    [Fact]
    public async Task The_leaderboards_tabs_show_today_this_week_and_all_time_each_with_the_players_rank_and_neighbours()
    {
        await using var server = await RunningServer.StartAsync(Databases.Sqlite);
        using var game = new Run(server.Address);
        Assert.True(await game.Until(() => GameCenter.instance!.GameCenterState && LocalLeaderboard.LocalPlayer.Id.Length == 32), game.Log);
        var me = LocalLeaderboard.LocalPlayer.Id;

        // Bob's best is of last week; Cy and the player scored today
        var today = BoardPeriods.Today(TimeProvider.System);
        const string Board = LeaderboardConfig.DefaultBoard;
        async Task Score(string player, string name, long score, DateOnly day)
        {
            if (player != me) await server.Store.CreatePlayerAsync(player, [1]);
            var hash = score.ToString("x64");
            await server.Store.RecordAsync(new VerifiedScore(Board, player, name, score, hash, [(byte)score], null, BoardPeriods.Boards(Board, day).Skip(1).ToList()));
        }
        await Score(1.ToString("x32"), "Bob", 300, today.AddDays(-8));
        await Score(2.ToString("x32"), "Cy", 100, today);
        await Score(me, "player01", 200, today);

        GameCenter.instance!.OpenRank();
        const string Rows = "Canvas/Leaderboard/panel/list/Viewport/Content/";
        async Task<string[]> Tab(string tab, int rows)
        {
            Assert.True(game.Host.Click("Canvas/Leaderboard/" + tab));
            Assert.True(await game.Until(() => game.Host.World.FindPath(Rows + "row" + rows + "/name") != null), game.Log);
            Assert.Null(game.Host.World.FindPath(Rows + "row" + (rows + 1)));
            return [game.Text("Canvas/Leaderboard/panel/player"), .. Enumerable.Range(1, rows).Select(r => game.Text($"{Rows}row{r}/rank") + " " + game.Text($"{Rows}row{r}/name"))];
        }
        Assert.True(await game.Until(() => game.Host.World.FindPath(Rows + "row3/name") != null), game.Log);
        Assert.Equal("all", game.Host.World.FindPath("Canvas/Leaderboard")!.GetComponent<LeaderboardView>()!.Period);
        Assert.Equal(["Signed in as player01 - rank 1 of 2", "1 player01", "2 Cy"], await Tab("tabs/today", 2));
        Assert.Equal(["Signed in as player01 - rank 1 of 2", "1 player01", "2 Cy"], await Tab("tabs/week", 2));
        Assert.Equal(["Signed in as player01 - rank 2 of 3", "1 Bob", "2 player01", "3 Cy"], await Tab("tabs/all", 3));
        Assert.True(game.Host.World.FindPath("Canvas/Leaderboard/tabs/all/chosen")!.ActiveSelf);
        Assert.False(game.Host.World.FindPath("Canvas/Leaderboard/tabs/today/chosen")!.ActiveSelf);
    }
}
