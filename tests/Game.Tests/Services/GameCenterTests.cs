/*
 * Checks signing in, keeping scores and showing the leaderboard when all of it happens on this
 * computer. Most tests add the GameCenter component to a bare ServiceHost and step one frame,
 * which signs the player in; the tests that step no frame rely on the player still being signed
 * out. Results are read from the static LocalLeaderboard, the score file, the log lines and the
 * scene. One test plays a real battle instead, to cover the report made at its end.
 */
using Engine.UI;
using Game.Services;
using Game.Services.Online;
using Game.Tests.Screens;

namespace Game.Tests.Services;

public class GameCenterTests
{
    /// <summary>
    /// A missing object and a missing text both throw with the path, so a mistyped path is named in
    /// the failure.
    /// </summary>
    private static string TextAt(ServiceHost host, string path) =>
        host.Find(path)?.GetComponent<Text>()?.Value ?? throw new Xunit.Sdk.XunitException("no text at " + path);

    [Fact]
    public void The_player_signs_in_under_the_user_name_on_the_first_frame()
    {
        using var host = new ServiceHost();
        // Set before the frame that signs the player in; adding the component alone leaves the
        // state false and the user info null.
        LocalLeaderboard.UserNameSource = () => "Ann";
        var gc = host.Add<GameCenter>();
        Assert.Same(gc, GameCenter.instance);
        Assert.False(gc.GameCenterState);
        Assert.Null(gc.userInfo);

        host.Host.StepFrames(1);

        var player = LocalLeaderboard.LocalPlayer;
        Assert.True(gc.GameCenterState);
        Assert.True(player.Authenticated);
        Assert.Equal("Ann", player.UserName);
        Assert.StartsWith("local-", player.Id);
        Assert.Equal("Username: Ann\nUser ID: " + player.Id + "\nIsUnderage: False", gc.userInfo);
        // The user info has three lines but is logged as one entry, its line breaks turned into "
        // | ". Only the last two entries are compared, so earlier ones do not matter.
        Assert.Equal(["*** HandleAuthenticated: success = True", gc.userInfo!.Replace("\n", " | ")], host.Info.TakeLast(2));
    }

    /// <summary>
    /// Null, empty and blank names all give the fallback; any other name is trimmed, so " bo "
    /// becomes "bo".
    /// </summary>
    [Theory]
    [InlineData(null, LocalLeaderboard.FallbackName)]
    [InlineData("", LocalLeaderboard.FallbackName)]
    [InlineData("   ", LocalLeaderboard.FallbackName)]
    [InlineData(" bo ", "bo")]
    public void An_empty_user_name_signs_in_under_the_fixed_name(string? system, string expected)
    {
        using var host = new ServiceHost();
        LocalLeaderboard.UserNameSource = () => system;
        host.Add<GameCenter>();
        host.Host.StepFrames(1);
        Assert.Equal(expected, LocalLeaderboard.LocalPlayer.UserName);
    }

    [Fact]
    public void A_battle_reports_its_score_under_the_profile_name_when_it_ends()
    {
        // The best of 50 is above the 12 scored below, so the report must carry the battle's own
        // score. The name is changed after sign-in, so it must also carry the profile's name at
        // that time, not the one signed in with.
        using var s = HudPlay.Session(best: 50);
        s.Host.StepFrames(1);
        Assert.Equal("player01", LocalLeaderboard.LocalPlayer.UserName);
        HudPlay.Profile.name = "Ann";
        s.Play();
        Game.Battle.BattleMgr.instance!.score = 12;
        s.RunOutOfHealth();

        Assert.Equal([(LeaderboardConfig.BoardId, "Ann", 12L)], LocalLeaderboard.Scores.Select(x => (x.Board, x.Player, x.Score)));
        Assert.Single(s.Host.Memory.Entries, e => e.Text == "*** HandleScoreReported: success = True");
        // The id is spelled out here because the comparison above uses the constant itself and
        // would pass whatever its value.
        Assert.Equal("best-score", LeaderboardConfig.BoardId);
    }

    [Fact]
    public void Before_sign_in_the_leaderboard_does_not_open_but_a_score_is_kept_all_the_same()
    {
        using var host = new ServiceHost();
        var gc = host.Add<GameCenter>();

        // No frame has been stepped, so the player is not signed in: the view stays closed, yet
        // the score is held and written to the file at once.
        gc.OpenRank();
        gc.SetScore(50, "best");

        Assert.Null(host.Find("Canvas/Leaderboard"));
        Assert.Equal([("best", 50L)], LocalLeaderboard.Scores.Select(s => (s.Board, s.Score)));
        Assert.Contains("\"Score\": 50", File.ReadAllText(Path.Combine(host.DataPath, LocalLeaderboard.FileName)));
        Assert.Contains("*** HandleScoreReported: success = True", host.Info);
    }

    [Fact]
    public void A_failed_sign_in_is_logged_and_sets_no_user_info()
    {
        using var host = new ServiceHost();
        var gc = host.Add<GameCenter>();
        gc.HandleAuthenticated(false);
        Assert.False(gc.GameCenterState);
        Assert.Null(gc.userInfo);
        // The whole log is compared, which works because no frame has run to add the lines of a
        // normal sign-in.
        Assert.Equal(["*** HandleAuthenticated: success = False"], host.Info);
    }

    [Fact]
    public void Scores_keep_the_best_per_leaderboard_and_survive_a_restart()
    {
        // The test names the folder itself because two hosts in turn must use the same one.
        var data = Path.Combine(Path.GetTempPath(), "rr-services-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            string id;
            using (var host = new ServiceHost(data))
            {
                LocalLeaderboard.UserNameSource = () => "Ann";
                var gc = host.Add<GameCenter>();
                host.Host.StepFrames(1);
                id = LocalLeaderboard.LocalPlayer.Id;

                gc.SetScore(12, "best");
                gc.SetScore(30, "best");
                gc.SetScore(20, "best");
                gc.SetScore(5, "coins");
                gc.SetScore(99, " ");

                // Five reports, five answers: 20 succeeds although 30 stays the best, and only the
                // blank board name fails. The last five characters are " True" or "False", and
                // trimming drops the space.
                Assert.Equal(
                    ["True", "True", "True", "True", "False"],
                    host.Info.Where(l => l.StartsWith("*** HandleScoreReported: success = ")).Select(l => l[^5..].Trim()));
            }

            // The first host is closed by now, so the scores can only come from the folder. This
            // one is declared inside the try, so it closes before the finally deletes that folder.
            using var again = new ServiceHost(data);
            LocalLeaderboard.UserNameSource = () => "Ann";
            again.Add<GameCenter>();
            again.Host.StepFrames(1);

            Assert.Equal(id, LocalLeaderboard.LocalPlayer.Id);
            Assert.Equal([("best", "Ann", 30L), ("coins", "Ann", 5L)], LocalLeaderboard.Scores.Select(s => (s.Board, s.Player, s.Score)));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unreadable_score_file_is_kept_aside_and_the_service_starts_empty()
    {
        using var host = new ServiceHost();
        var file = Path.Combine(host.DataPath, LocalLeaderboard.FileName);
        // Written before the component is added, so the service meets the broken file when it
        // starts.
        File.WriteAllText(file, "{ not json");
        var gc = host.Add<GameCenter>();
        host.Host.StepFrames(1);

        Assert.True(gc.GameCenterState);
        Assert.Empty(LocalLeaderboard.Scores);
        Assert.Equal("{ not json", File.ReadAllText(file + ".bad"));
        Assert.Single(host.Warnings, w => w.Contains(LocalLeaderboard.FileName + ".bad"));
        // The original file name must be usable again once the broken file has been moved aside.
        gc.SetScore(7, "best");
        Assert.Contains("\"Score\": 7", File.ReadAllText(file));
    }

    [Fact]
    public void The_view_lists_the_scores_held_best_first_and_closes()
    {
        using var host = new ServiceHost();
        LocalLeaderboard.UserNameSource = () => "Ann";
        var gc = host.Add<GameCenter>();
        host.Host.StepFrames(1);
        gc.SetScore(12, "best");
        gc.SetScore(40, "coins");

        gc.OpenRank();
        // The second call must not add a second view, which the single child named Leaderboard
        // proves.
        gc.OpenRank();

        var canvas = host.Find("Canvas")!;
        Assert.Single(canvas.Children, c => c.Name == "Leaderboard");
        Assert.Equal("Signed in as Ann", TextAt(host, "Canvas/Leaderboard/panel/player"));
        const string rows = "Canvas/Leaderboard/panel/list/Viewport/Content/";
        // Ranks count within each board, so both rows show 1, and the 12 on "best" stands above
        // the 40 on "coins".
        Assert.Equal(["1", "Ann", "best", "12"], new[] { "rank", "name", "board", "score" }.Select(c => TextAt(host, rows + "row1/" + c)));
        Assert.Equal(["1", "Ann", "coins", "40"], new[] { "rank", "name", "board", "score" }.Select(c => TextAt(host, rows + "row2/" + c)));
        // The bare "row" is the hidden pattern; the filled rows are numbered from row1.
        Assert.False(host.Find(rows + "row")!.ActiveSelf);
        Assert.False(host.Find("Canvas/Leaderboard/panel/empty")!.ActiveSelf);

        Assert.True(host.Host.Click("Canvas/Leaderboard/panel/close"));
        Assert.Null(host.Find("Canvas/Leaderboard"));
    }

    [Fact]
    public void An_empty_leaderboard_says_so()
    {
        using var host = new ServiceHost();
        var gc = host.Add<GameCenter>();
        host.Host.StepFrames(1);
        gc.OpenRank();
        Assert.True(host.Find("Canvas/Leaderboard/panel/empty")!.ActiveSelf);
        Assert.Null(host.Find("Canvas/Leaderboard/panel/list/Viewport/Content/row1"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_missing_view_template_is_one_error_line()
    {
        using var host = new ServiceHost(emptyContent: true);
        var gc = host.Add<GameCenter>();
        host.Host.StepFrames(1);
        gc.OpenRank();
        Assert.Equal(["the leaderboard cannot be shown: no template UIPrefabs/Leaderboard"], host.Errors);
        Assert.Null(host.Find("Canvas/Leaderboard"));
    }

    [Fact]
    public void Report_handlers_log_each_entry_in_order()
    {
        using var host = new ServiceHost();
        var gc = host.Add<GameCenter>();
        gc.HandleProgressReported(true);
        gc.HandleFriendsLoaded(false);
        gc.HandleAchievementsLoaded([new Achievement("a1", 50, false), new Achievement("a2", 100, true)]);
        gc.HandleAchievementDescriptionsLoaded([new AchievementDescription("a1", "First", "Win once")]);
        // The handlers are called directly and no frame is stepped, so the log holds these seven
        // lines and nothing else. Entries are expected in their own ToString form.
        Assert.Equal(
        [
            "*** HandleProgressReported: success = True",
            "*** HandleFriendsLoaded: success = False",
            "* HandleAchievementsLoaded",
            "* achievement = " + new Achievement("a1", 50, false),
            "* achievement = " + new Achievement("a2", 100, true),
            "*** HandleAchievementDescriptionsLoaded",
            "* achievementDescription = " + new AchievementDescription("a1", "First", "Win once"),
        ], host.Info);
    }
}
