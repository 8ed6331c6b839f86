/*
 * Loads the whole game scene through GameSession and checks the services as they run beside the
 * real menus. After the first stepped frame the tests read the static service instances and SDK
 * records, or click through the menu as a player would. They cover start-up, a rewarded-video
 * request and the leaderboard opened from the settings panel.
 */
using System.Text.Json;
using Engine.UI;
using Game.Services;
using Game.UI;

namespace Game.Tests.Services;

/// <summary>The services as the shipped scene and settings start them.</summary>
public class ServicesInSceneTests
{
    [Fact]
    public void The_scene_starts_every_service_on_the_shipped_settings_without_showing_an_app_key()
    {
        using var s = new GameSession();
        s.Host.StepFrames(1);

        Assert.True(GameCenter.instance!.GameCenterState);
        Assert.True(AnalyticsSdk.IsInitialized);
        Assert.True(GoogleAds.Instance!.ad!.IsInitialized);
        Assert.True(PlacementAdSdk.IsInitialized);
        var vungle = VungleAds.Instance!;
        Assert.Equal([vungle.DoublerewardID, vungle.LeaveGameID, vungle.AddlifeID, vungle.rewardGoldID], PlacementAdSdk.Loads);
        Assert.All(PlacementAdSdk.Loads, id => Assert.NotEqual("", id));

        // Compares the full error list, so a new error line during start-up fails here even if the
        // services still work.
        Assert.Equal(GameSession.ServiceStartNotes, s.AllErrors);
        Assert.DoesNotContain(s.Warnings, w => w.StartsWith(Game.Services.ServicesConfig.Path));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(s.DataPath, AnalyticsSdk.FileName)));
        Assert.Equal(AnalyticsSdk.ActivateEvent, JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
        foreach (var key in new[] { GoogleAds.Instance.appID, vungle.appid })
        {
            // Checked first because every string contains the empty string: an empty key would
            // make the next assertion fail for a misleading reason.
            Assert.NotEqual("", key);
            Assert.DoesNotContain(s.Host.Memory.Entries, e => e.Text.Contains(key));
        }
    }

    [Fact]
    public void A_rewarded_video_request_of_the_display_network_reports_on_the_main_menu()
    {
        using var s = new GameSession();
        s.Host.StepFrames(1);
        // The request writes its outcome on a label of the main menu, so the menu must be open
        // first. With no video ready, the label gets the reason and no listener stays attached.
        Assert.NotNull(UIManager.instance!.FindUI<UI_Main>(EUIid.UI_Main));
        var label = s.Node("Canvas/UI_Main/" + GoogleAds.ReportLabel).GetComponent<Text>()!;
        Assert.Equal("", label.Value);

        GoogleAds.Instance!.RequestRewardAD();

        Assert.Equal("ad.isRewardedVideoReady() ==false", label.Value);
        Assert.Equal(0, GoogleAds.Instance.ad!.RewardedVideoListeners);
    }

    [Fact]
    public void The_menus_leaderboard_control_shows_the_signed_in_player_and_the_held_scores_over_the_menu()
    {
        using var s = new GameSession();
        // Set before the first frame, on which the player signs in.
        LocalLeaderboard.UserNameSource = () => "Ann";
        s.Host.StepFrames(1);
        GameCenter.instance!.SetScore(42, "best");

        // Opens the settings panel that holds the leaderboard control; the click on "gc" depends
        // on it.
        Assert.True(s.Host.Click("Canvas/UI_Main/setbtn"));
        Assert.True(s.Host.Click("Canvas/UI_Main/setting/gc"));

        // The view has to be the canvas's last child to lie over the menu.
        Assert.Equal("Leaderboard", s.Node("Canvas").Children[^1].Name);
        Assert.Equal("Signed in as Ann", s.Node("Canvas/Leaderboard/panel/player").GetComponent<Text>()!.Value);
        Assert.Equal("42", s.Node("Canvas/Leaderboard/panel/list/Viewport/Content/row1/score").GetComponent<Text>()!.Value);
        // The shade keeps the menu below from taking clicks while the board is open.
        Assert.False(s.Host.Click("Canvas/UI_Main/setting/gc"));

        Assert.True(s.Host.Click("Canvas/Leaderboard/panel/close"));
        Assert.Null(s.World.FindPath("Canvas/Leaderboard"));
        Assert.Equal("UI_Main", s.Node("Canvas").Children[0].Name);
    }
}
